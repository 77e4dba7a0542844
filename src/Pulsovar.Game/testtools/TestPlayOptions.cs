namespace Pulsovar.Game.TestTools;

/// <summary>How the chart test player is opened: the argument of its scene load.</summary>
public sealed record TestPlayOptions(bool Auto);
