using System.Numerics;
using Pulsovar.Engine;
using Pulsovar.Engine.UI;

namespace Pulsovar.Game.TestTools;

/// <summary>Makes a mask draggable, to try out masking.</summary>
public sealed class Test : Component
{
    public GameObject? mask;

    protected override void Start()
    {
        if (mask == null) return;
        var trigger = mask.GetComponent<EventTrigger>() ?? mask.AddComponent<EventTrigger>();
        trigger.Add(EventTrigger.EventTriggerType.Drag, MaskOnDrag);
    }

    /// <summary>Moves the mask in its parent's space by the pointer's movement since the last drag event.</summary>
    public void MaskOnDrag(PointerEventData eventData)
    {
        if (mask == null) return;
        mask.Transform.LocalPosition += new Vector3(eventData.delta.X, eventData.delta.Y, 0f);
    }
}
