/*
 * Drives each plate's body by hand in the fixed step, writing velocity and position back together.
 */
using System.Numerics;
using Corvalune.Engine.Physics;
using Corvalune.Engine.Scenes;

/// <summary>A conveyor: plates move left and reappear on the right once they pass x = -10.</summary>
public sealed class Mover : Component
{
    public Node[] Plates = [];

    public Vector3 vel;

    public Vector3 pos;

    public float speed_Amount = 1.8f;

    protected override void FixedUpdate()
    {
        // vel and pos are scratch values, overwritten for each plate.
        foreach (var plate in Plates)
        {
            var body = plate.GetComponent<Rigidbody2D>();
            if (body == null) continue;
            vel = new Vector3(body.velocity, 0f);
            pos = new Vector3(body.position, 0f);
            // A plate at -10.2 jumps to 11 with its velocity unchanged, and its trigger is enabled
            // again for the new pass; the next step sets -1.8.
            if (pos.X <= -10f)
            {
                pos.X = 11f;
                var trigger = plate.Find("trigger")?.GetComponent<Collider2D>();
                if (trigger != null) trigger.Enabled = true;
            }
            else
            {
                vel.X = -speed_Amount;
            }
            body.velocity = new Vector2(vel.X, vel.Y);
            body.position = new Vector2(pos.X, pos.Y);
        }
    }
}
