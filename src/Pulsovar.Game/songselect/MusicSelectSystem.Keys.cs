using Pulsovar.Engine;
using Pulsovar.Game.Data;

namespace Pulsovar.Game.SongSelect;

public sealed partial class MusicSelectSystem
{
    /// <summary>Windows over the screen (options, the seal's window): while one is open, its own keys serve and the screen's do nothing.</summary>
    public List<GameObject> windows = new();

    // Up and Down pick the neighbour in the list as a tap would, Left and Right (or Tab) switch the
    // difficulty, Enter starts and Escape goes back. Nothing acts once an entry video plays.
    private void Keys()
    {
        if (Leaving) return;
        if (windows.Exists(w => w.ActiveInHierarchy)) return;
        if (Input.GetKeyDown(Key.Escape)) BackMenu();
        else if (Input.GetKeyDown(Key.Enter)) GameStart();
        else if (Input.GetKeyDown(Key.Up)) SelectNeighbour(-1);
        else if (Input.GetKeyDown(Key.Down)) SelectNeighbour(+1);
        else if (Input.GetKeyDown(Key.Right) || Input.GetKeyDown(Key.Tab)) ChangeLevel();
        else if (Input.GetKeyDown(Key.Left)) SwitchLevel(SongSelectRules.PreviousLevel(level));
    }

    /// <summary>Selects the next entry in the given direction that is not sealed; stays put at either end.</summary>
    public void SelectNeighbour(int step)
    {
        if (Leaving || selectedMusicInfomation == null) return;
        var index = musicList.IndexOf(selectedMusicInfomation);
        for (var i = index + step; i >= 0 && i < musicList.Count; i += step)
        {
            if (IsLocked(musicList[i])) continue;
            musicList[i].GetComponent<RingScrollSystem>()?.Selected();
            return;
        }
    }

    /// <summary>An entry under the shown special-song cover cannot be picked.</summary>
    public bool IsLocked(MusicInfomation entry)
    {
        if (glimtideHide is not { ActiveInHierarchy: true }) return false;
        for (var o = glimtideHide.Parent; o != null; o = o.Parent)
            if (o == entry.GameObject) return true;
        return false;
    }
}
