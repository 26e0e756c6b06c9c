/*
 * Plays 3000 overlapping sounds over 60 simulated seconds to show that the device's history and
 * its held voices both stay bounded.
 */
using Corvalune.Engine.Audio;

namespace Corvalune.Engine.Tests.Audio;

public sealed class SilentAudioDeviceTests
{
    [Fact]
    public void HoursOfSoundsKeepOnlyTheLatestVoicesAndForgetFinishedOnes()
    {
        var world = new AudioWorld();
        var clip = AudioWorld.Clip("pop", 0.05f);
        var source = world.Source();
        for (int i = 0; i < 3000; i++)
        {
            source.PlayOneShot(clip);
            world.Seconds(0.02f);
        }

        Assert.Equal(SilentAudioDevice.HistoryLength, world.Device.Started.Count);
        // A 0.05 s clip started in 0.02 s frames overlaps with about three others at most.
        Assert.InRange(world.Device.HeldVoices, 1, 4);
        world.Seconds(0.1f);
        Assert.Equal(0, world.Device.HeldVoices);
    }
}
