using System.Numerics;

namespace Pulsovar.Game.Videos;

/// <summary>Where the title logo is on a frame: centre and width as fractions of the screen, turn in radians, opacity.</summary>
public readonly record struct LogoPose(Vector2 Centre, float Width, float Angle, float Alpha);
