/*
 * Checks that sprite texture sizes are rounded up to a small set of buckets between 16 and 4096,
 * with NaN falling to the smallest.
 */
using Corvalune.Desktop.Rendering;

namespace Corvalune.Desktop.Tests;

public class SpriteSizeTests
{
    [Theory]
    [InlineData(0f, 16)]
    [InlineData(16f, 16)]
    [InlineData(17f, 23)]
    [InlineData(100f, 128)]
    [InlineData(128f, 128)]
    [InlineData(129f, 182)]
    [InlineData(960f, 1024)]
    [InlineData(100000f, 4096)]
    [InlineData(float.NaN, 16)]
    public void Sizes_round_up_to_steps_of_root_two(float pixels, int bucket)
    {
        Assert.Equal(bucket, SpriteTextures.Bucket(pixels));
    }

    [Fact]
    public void A_small_scale_tween_stays_within_two_sizes()
    {
        // The 101 scales run from 0.9 to 1.0, so the sizes asked for run from 270 to 300 pixels.
        var sizes = Enumerable.Range(0, 101).Select(i => SpriteTextures.Bucket(300f * (0.9f + 0.001f * i))).Distinct();
        Assert.InRange(sizes.Count(), 1, 2);
    }
}
