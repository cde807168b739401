/*
 * Checks that WindowComforts.RememberedSize returns the stored size only when both sides are
 * plausible, and null otherwise.
 */
using System.Numerics;
using LaceStep.Desktop;
using LaceStep.Engine.Storage;

namespace LaceStep.Tests.Desktop;

public class WindowMemoryTests
{
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(600, 1000, true)]
    [InlineData(199, 1000, false)]
    [InlineData(600, -5, false)]
    [InlineData(600, 20000, false)]
    public void A_remembered_window_size_is_used_only_when_it_makes_sense(int width, int height, bool used)
    {
        var store = new MemoryKeyValueStore();
        // A width of 0 means neither key is stored, so that case covers an empty store.
        if (width != 0)
        {
            store.SetInt(WindowComforts.KeyWidth, width);
            store.SetInt(WindowComforts.KeyHeight, height);
        }

        Assert.Equal(used ? new Vector2(width, height) : null, WindowComforts.RememberedSize(store));
    }
}
