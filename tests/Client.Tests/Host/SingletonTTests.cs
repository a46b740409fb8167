/*
 * Checks that both singleton helpers create their object on first use and then return the same
 * one, and that SingletonT makes a new one after Release.
 */
using Game;

namespace Client.Tests.Host;

public class SingletonTTests
{
    private sealed class Settings : SingletonT<Settings>
    {
    }

    [Fact]
    public void MakesOnFirstUseAndAgainAfterRelease()
    {
        // Starts from a known state, and shows that Release is allowed when no instance exists.
        Settings.Release();
        Assert.False(Settings.IsExisted);
        var first = Settings.Singleton();
        Assert.True(Settings.IsExisted);
        Assert.Same(first, Settings.Singleton());

        Settings.Release();
        Assert.False(Settings.IsExisted);
        Assert.NotSame(first, Settings.Singleton());
    }

    private sealed class Counter
    {
        public int Value;
    }

    [Fact]
    public void FrameworkSingletonIsMadeOnceOnFirstRead()
    {
        Tavrin.Singleton<Counter>.Instance.Value++;
        Tavrin.Singleton<Counter>.Instance.Value++;
        Assert.Equal(2, Tavrin.Singleton<Counter>.Instance.Value);
    }
}
