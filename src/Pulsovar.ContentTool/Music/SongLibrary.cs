/*
 * Holds the songs as builder delegates, so listing the catalogue composes nothing; a score is made
 * when its entry is called.
 */
using Pulsovar.ContentTool.Music.Songs;

namespace Pulsovar.ContentTool.Music;

/// <summary>The catalogue's songs in number order, and the tutorial's music.</summary>
public static class SongLibrary
{
    /// <summary>
    /// Position counts from zero like SongInfo.Number: CircuitBloom sits at index 3 and has Number
    /// 3.
    /// </summary>
    public static IReadOnlyList<Func<Song>> Catalogue { get; } =
    [
        NeonCauseway.Build,
        PaperSatellites.Build,
        LowTideLanterns.Build,
        CircuitBloom.Build,
        VelocityGarden.Build,
        MidnightArcade.Build,
        ShatterglassProtocol.Build,
        Glimtide.Build,
        GravityWell.Build,
        StarfallRelay.Build,
    ];

    public static Song Tutorial() => TutorialSong.Build();

    public static string DownloadUrl(SongInfo info) => $"https://pulsovar.example/songs/{info.Slug}";
}
