using Pulsovar.Game.Gameplay;

namespace Pulsovar.Game.Tests.Gameplay;

public class MusicClipsTests
{
    // The preview and the play share clips, and only the two used last stay decoded.
    [Fact]
    public void OnlyTheTwoSongsUsedLastAreKeptAndAKeptSongIsNotDecodedAgain()
    {
        string[] songs = ["Music/Glimtide", "Music/Gravity Well", "Music/Neon Causeway"];
        var first = MusicClips.Load(songs[0]);
        Assert.NotNull(first);
        Assert.Same(first, MusicClips.Load(songs[0]));
        MusicClips.Load(songs[1]);
        Assert.Same(first, MusicClips.Load(songs[0]));
        MusicClips.Load(songs[2]);
        Assert.Equal([songs[0], songs[2]], MusicClips.KeptResources());

        var again = MusicClips.Load(songs[1]);
        Assert.NotNull(again);
        Assert.Equal([songs[2], songs[1]], MusicClips.KeptResources());
        Assert.NotSame(first, MusicClips.Load(songs[0]));
    }

    [Fact]
    public void AMissingSongIsNotKept()
    {
        Assert.Null(MusicClips.Load("Music/No Such Song"));
        Assert.DoesNotContain("Music/No Such Song", MusicClips.KeptResources());
    }
}
