namespace Pulsovar.Game.Online;

/// <summary>One row of the local copy of the online ranking.</summary>
public sealed class RankingData
{
    public string title = "";
    public string level = "";
    public string userId = "";
    public string uerName = "";
    public string objId = "";
    public int socre;
}
