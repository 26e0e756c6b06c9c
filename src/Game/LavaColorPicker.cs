using System.Collections;
using Corvalune.Engine.Liquid;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Scenes;
using Corvalune.Engine.Tasks;

/// <summary>Recolours a spawner to a random entry of <see cref="Colors"/> every 0.1 s, for a shimmering liquid.</summary>
public sealed class LavaColorPicker : Component
{
    public Color[] Colors = [];

    public LiquidSpawner? Spawner;

    protected override void Start() => StartCoroutine(Cycle());

    IEnumerator Cycle()
    {
        var wait = new WaitForSeconds(0.1f);
        while (true)
        {
            yield return wait;
            if (Spawner != null && Colors.Length > 0) Spawner.SetFillColor(Colors[Runtime.Random.Next(0, Colors.Length)]);
        }
    }
}
