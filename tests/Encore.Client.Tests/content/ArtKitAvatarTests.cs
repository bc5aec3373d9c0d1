using Encore.Content;
using Encore.Content.Art;

namespace Encore.Client.Tests.content;

/// <summary>The kit's avatar discs show their figure whatever their size (the shop's sex switch uses the small ones).</summary>
public class ArtKitAvatarTests
{
    [Theory]
    [InlineData("friend_girl")]
    [InlineData("friend_boy")]
    [InlineData("friend_offline")]
    public void ASmallAvatarDiscShowsItsFigureInItsMiddle(string sprite)
    {
        var kit = new ArtKit(Theme.Default);
        var info = kit.Info(sprite);
        var pixels = kit.Pixels(sprite);
        // The middle half of the disc, well inside its light edge: the figure is drawn there in the text colour.
        int from = info.Pad + info.Width / 4, to = info.Pad + info.Width * 3 / 4, light = 0, all = 0;
        for (int y = from; y < to; y++)
            for (int x = from; x < to; x++)
            {
                int i = (y * info.FullWidth + x) * 4;
                all++;
                if (pixels[i] > 200 && pixels[i + 1] > 200 && pixels[i + 2] > 200 && pixels[i + 3] > 200) light++;
            }
        Assert.True(light * 5 >= all, $"{sprite}: {light} of {all} middle pixels are the figure's");
    }
}
