/*
 * Holds the numbers that steer chart generation for each difficulty. The generator picks a row of
 * ByDifficulty by index and asks RoleWeight how much an instrument counts towards a note's
 * priority. Gaps and hold lengths are in seconds. In RoleWeight the arms are tried in order, so
 * the catch-all for difficulty 0 must stay above the percussion arm: percussion weighs 0 on Easy
 * and 1 elsewhere.
 */
using Pulsovar.ContentTool.Music;

namespace Pulsovar.ContentTool.Charts;

/// <summary>How a difficulty is charted.</summary>
public sealed record ChartProfile(
    double MinGap, int InnerChordMax, bool OuterLanes, double OuterGap, int MaxMashes,
    double HoldMin, int MaxActiveHolds, double HoldSpacing, double JackGap)
{
    /// <summary>
    /// Rows must follow the Difficulty constants. On Easy an infinite HoldMin rules out holds and
    /// MaxMashes rules out mashes, as ChartRules.Check demands.
    /// </summary>
    public static readonly ChartProfile[] ByDifficulty =
    [
        new(MinGap: 0.46, InnerChordMax: 1, OuterLanes: false, OuterGap: 0, MaxMashes: 0,
            HoldMin: double.PositiveInfinity, MaxActiveHolds: 0, HoldSpacing: 0, JackGap: 0.9),
        new(MinGap: 0.24, InnerChordMax: 2, OuterLanes: true, OuterGap: 1.2, MaxMashes: 2,
            HoldMin: 0.7, MaxActiveHolds: 1, HoldSpacing: 2.5, JackGap: 0.4),
        new(MinGap: 0.15, InnerChordMax: 2, OuterLanes: true, OuterGap: 0.5, MaxMashes: 3,
            HoldMin: 0.45, MaxActiveHolds: 2, HoldSpacing: 1.2, JackGap: 0.2),
    ];

    /// <summary>How much a difficulty wants notes on what a role plays (0: never).</summary>
    public static double RoleWeight(Role role, int difficulty) => (role, difficulty) switch
    {
        (Role.Kick, 0) => 3, (Role.Snare or Role.Clap, 0) => 3, (Role.Lead, 0) => 2.6, (Role.Bass, 0) => 0.8,
        (_, 0) => 0,
        (Role.Lead, 1) => 4, (Role.Kick, 1) => 3, (Role.Snare or Role.Clap, 1) => 3.2, (Role.Bass, 1) => 2,
        (Role.Chord, 1) => 1.6, (Role.Pad, 1) => 2.2, (Role.Arp, 1) => 1.2, (Role.HatClosed or Role.HatOpen, 1) => 0.4,
        (Role.Lead, 2) => 5, (Role.Kick, 2) => 4, (Role.Snare or Role.Clap, 2) => 4.2, (Role.Bass, 2) => 2.6,
        (Role.Chord, 2) => 2.2, (Role.Pad, 2) => 2.4, (Role.Arp, 2) => 2.6, (Role.HatClosed or Role.HatOpen, 2) => 1.4,
        (Role.Percussion, _) => 1,
        _ => 0,
    };
}
