/*
 * Searches an object and then its parents for the nearest Canvas, and throws when there is none.
 */
using Pulsovar.Engine;
using Pulsovar.Engine.UI;

namespace Pulsovar.Game.Tests.Screens;

internal static class CanvasLookup
{
    public static Canvas GetComponentInParent(this GameObject obj)
    {
        for (var o = obj; o != null; o = o.Parent)
            if (o.GetComponent<Canvas>() is { } c) return c;
        throw new InvalidOperationException("not under a canvas");
    }
}
