namespace TubeDive.Engine.Tests.Cloud;

/// <summary>Waits for work on other threads; the limit only keeps a broken test from hanging.</summary>
internal static class Eventually
{
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(20);

    public static bool True(Func<bool> condition, Action? between = null)
    {
        var deadline = DateTime.UtcNow + Limit;
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
            {
                return condition();
            }

            between?.Invoke();
            Thread.Sleep(2);
        }

        return true;
    }
}
