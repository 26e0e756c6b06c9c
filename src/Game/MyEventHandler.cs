using Corvalune.Engine.Scenes;

/// <summary>A public trigger for an authored list of calls (for example from an animation event).</summary>
public sealed class MyEventHandler : Component
{
    public NodeEvent myEvent = new();

    public void ExeCallback()
    {
        try { myEvent.Invoke(); }
        catch (Exception ex) { Runtime.Log.Error("Error while trying to exe myEvent " + (ex.InnerException ?? ex).Message); }
    }
}
