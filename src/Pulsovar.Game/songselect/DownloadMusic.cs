using Pulsovar.Engine;

namespace Pulsovar.Game.SongSelect;

/// <summary>Marks the download button; the song select screen opens the song's address when it is pressed.</summary>
public sealed class DownloadMusic : Component
{
}
