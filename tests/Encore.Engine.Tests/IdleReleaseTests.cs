namespace Encore.Engine.Tests;

public class IdleReleaseTests
{
    private sealed class Held(string name)
    {
        public string Name { get; } = name;
    }

    [Fact]
    public void WhatGoesUnusedIsReleasedOnceAndWhatIsUsedStays()
    {
        var released = new List<string>();
        var idle = new IdleRelease<Held>(80, h => released.Add(h.Name));
        Held screen = new("old screen"), stage = new("stage"), sound = new("sound"), dropped = new("dropped");
        foreach (var h in new[] { screen, stage, sound, dropped }) idle.Used(h);
        idle.Forget(dropped);   // its owner let it go: not the idle set's to release

        for (int frame = 1; frame <= 300; frame++)
        {
            idle.Used(stage);                       // drawn every frame
            if (frame % 60 == 0) idle.Used(sound);  // played now and then, within the idle time
            idle.EndFrame();
            if (frame == 79) Assert.Empty(released);
        }
        Assert.Equal(["old screen"], released);
        Assert.Equal(2, idle.Count);

        // Used again, it is held again, and released again once it goes idle.
        idle.Used(screen);
        for (int frame = 0; frame < 100; frame++) { idle.Used(stage); idle.EndFrame(); }
        Assert.Equal(["old screen", "sound"], released.Skip(1).Order());
        Assert.Equal(3, idle.Released);
        Assert.Equal(1, idle.Count);
    }
}
