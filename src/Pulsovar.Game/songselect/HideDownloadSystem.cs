using Pulsovar.Engine;

namespace Pulsovar.Game.SongSelect;

/// <summary>Marks the cover of the download button; the song select screen shows and hides it.</summary>
public sealed class HideDownloadSystem : Component
{
}
