/*
 * Starts the client host under channel 0 and under channel 7 with the same device attached, and
 * checks that the resource address, update notice and memory answer come from the desktop side in
 * the first case and from the device in the second.
 */
using Encore.Client.assets.delivery;
using Encore.Testing;

namespace Encore.Client.Tests.Sdk;

/// <summary>Under a channel the device names the resource server, gives the update notice and answers for its memory.</summary>
public sealed class ChannelDeliveryTests
{
    [Theory]
    [InlineData(0, "http://desktop/", DeliveryPlatform.DesktopNotice, true)]
    [InlineData(7, "http://channel/", "甲|乙", false)]
    public void TheDeliveryAsksTheChannelsDeviceUnderAChannel(int channel, string resources, string notice, bool memory)
    {
        using var t = new TestRuntime(editor: false);
        // The device's three answers all differ from the desktop ones, so each assertion shows
        // which side replied.
        var device = new StandInDeviceSide(t.Runtime, 7, null) { AssetsUrl = "http://channel/", Notice = "甲|乙", MemoryEnough = false };
        ClientHost.Start(t.Runtime, new ClientOptions { ResourceUrl = "http://desktop/", ChannelId = channel, ChannelDevice = device, StartScene = null });

        Assert.Equal(resources + "Res/bundles/manifest.dat", AssetPath.GetRemoteManifestUrl);
        Assert.Equal(notice, DeliveryPlatform.Current.GetNotice());
        Assert.Equal(memory, DeliveryPlatform.Current.IsAvailMemEnough("5"));
    }
}
