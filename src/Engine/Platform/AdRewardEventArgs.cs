namespace Corvalune.Engine.Platform;

/// <summary>The reward the network says the viewer earned; the game grants its own reward instead.</summary>
public sealed class AdRewardEventArgs(string type, double amount) : EventArgs
{
    public string Type { get; } = type;

    public double Amount { get; } = amount;
}
