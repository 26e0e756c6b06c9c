namespace brevik.Corvalune.Editor;

/// <summary>What a brush paints: diggable sand or solid rock.</summary>
public enum TerrainMaterial
{
    Sand,
    Rock,
}
