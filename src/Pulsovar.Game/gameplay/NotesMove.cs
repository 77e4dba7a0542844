using System.Numerics;
using Pulsovar.Engine;

namespace Pulsovar.Game.Gameplay;

/// <summary>Moves its object towards smaller z at the speed that covers the start-to-end distance in the arrival time.</summary>
public sealed class NotesMove : Component
{
    public Transform? startPos;
    public Transform? endPos;
    public float arrivalTime;
    public float speed;

    protected override void Start()
    {
        if (startPos == null || endPos == null || arrivalTime == 0) return;
        speed = Vector3.Distance(startPos.Position, endPos.Position) / arrivalTime;
    }

    protected override void Update()
    {
        Transform.Position += new Vector3(0f, 0f, -1f) * speed * Time.deltaTime;
    }
}
