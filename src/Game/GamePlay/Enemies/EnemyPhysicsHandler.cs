using Corvalune.Engine.Physics;
using Corvalune.Engine.Scenes;

/// <summary>A trigger area of an enemy that runs its authored calls when lava, poison or a brick reaches it.</summary>
public sealed class EnemyPhysicsHandler : Component
{
    public NodeEvent myEvent = new();

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var node = other.Node;
        if (node.CompareTag("Trap_Lava") || node.CompareTag("Trap_Poison") || node.CompareTag("Brick")) ExeCallback();
    }

    public void ExeCallback()
    {
        try { myEvent.Invoke(); }
        catch (Exception ex) { Runtime.Log.Error("Error while trying to exe myEvent " + (ex.InnerException ?? ex).Message); }
    }
}
