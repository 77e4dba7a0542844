using System.Numerics;
using Pulsovar.Engine;
using Pulsovar.Engine.UI;

namespace Pulsovar.Game.TestTools;

/// <summary>Lays the shown children of a list panel out from the top, one row each, like a vertical layout group; <see cref="top"/> is the first row's centre.</summary>
public sealed class StackLayout : Component
{
    public float rowHeight = 50f;
    public float top = 25f;
    public float gap = 4f;

    protected override void Update()
    {
        var row = 0;
        foreach (var child in GameObject.Children)
        {
            if (child.IsDestroyed || !child.ActiveSelf) continue;
            var rect = RectTransform.Of(child);
            rect.anchorMin = new Vector2(0f, 1f);
            rect.anchorMax = new Vector2(1f, 1f);
            rect.pivot = new Vector2(0.5f, 0.5f);
            rect.sizeDelta = new Vector2(-20f, rowHeight - gap);
            rect.anchoredPosition = new Vector2(0f, -top - row * rowHeight);
            row++;
        }
    }
}
