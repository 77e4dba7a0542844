namespace Pulsovar.Game.Online;

/// <summary>What <see cref="RankingRules.Decide"/> concluded for one result.</summary>
/// <param name="Send">True: send <see cref="Record"/> (and report true to the result screen).</param>
/// <param name="LogLine">"登録しない", "データ更新完了" or "データセット完了".</param>
/// <param name="OwnRowToRemove">The player's old row, which leaves the local list whether or not the record is sent.</param>
/// <param name="Record">The "HighScore" record to send; carries the old row's object id when it updates that row.</param>
public sealed record RankingDecision(bool Send, string LogLine, RankingData? OwnRowToRemove, BackendRecord Record)
{
    /// <summary>Removes the player's improved-on row from the local list.</summary>
    public void ApplyTo(List<RankingData> data)
    {
        if (OwnRowToRemove != null) data.Remove(OwnRowToRemove);
    }
}
