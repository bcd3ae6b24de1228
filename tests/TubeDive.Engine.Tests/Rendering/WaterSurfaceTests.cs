using System.Numerics;
using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Rendering;
using TubeDive.Engine.Tests.Support;

namespace TubeDive.Engine.Tests.Rendering;

/// <summary>The sea's shore map: light along the road, deep away from it, foam round the posts.</summary>
public sealed class WaterSurfaceTests
{
    /// <summary>A 40 × 100 sea centred at z = 50 with a road 4 wide from z = 10 to z = 60 at x = 5, and a post at (5, 30).</summary>
    private static WaterSurface Sea(Engine.Hosting.GameHost host)
    {
        var water = host.Spawn("Sea");
        water.Transform.Position = new Vector3(0f, -2f, 50f);
        var sea = water.AddComponent<WaterSurface>();
        sea.Size = new Vector2(40f, 100f);
        sea.ShoreWidth = 10f;
        sea.FoamWidth = 1f;
        sea.Shores.Add(new WaterShore(5f, 10f, 60f, 2f));
        sea.Posts.Add(new WaterPost(5f, 30f, 0.5f));
        return sea;
    }

    [Theory]
    [InlineData(5f, 30f, 1f, 1f)] // under the road, at the post
    [InlineData(7f, 40f, 1f, 0f)] // at the road's edge
    [InlineData(12f, 40f, 0.25f, 0f)] // 5 of 10 units out: closeness falls off as a square
    [InlineData(17f, 40f, 0f, 0f)] // past the shore's width: deep
    [InlineData(5f, 75f, 0f, 0f)] // beyond the road's end
    [InlineData(6f, 30f, 1f, 0.5f)] // half way across the foam ring
    public void Closeness_and_foam_fall_off_with_distance(float x, float z, float closeness, float foam)
    {
        using var host = TestHosts.Empty();
        var sea = Sea(host);

        Vector2 value = sea.ShoreAt(x, z);

        Assert.Equal(closeness, value.X, 2);
        Assert.Equal(foam, value.Y, 2);
    }

    [Fact]
    public void The_baked_map_holds_the_same_values_at_its_texel_centres()
    {
        using var host = TestHosts.Empty();
        var sea = Sea(host);
        Texture map = sea.ShoreMap;
        (int width, int height) = sea.MapSize();
        Assert.Equal((width, height), (map.Width, map.Height));
        byte[] pixels = map.Pixels!;

        int differing = 0;
        for (int row = 0; row < height; row++)
        {
            for (int column = 0; column < width; column++)
            {
                // Columns from −x, rows from the far (+z) end.
                float x = -20f + ((column + 0.5f) * 40f / width);
                float z = 100f - ((row + 0.5f) * 100f / height);
                Vector2 expected = sea.ShoreAt(x, z);
                int at = ((row * width) + column) * 4;
                differing += Math.Abs(pixels[at] - (expected.X * 255f)) > 1f || Math.Abs(pixels[at + 1] - (expected.Y * 255f)) > 1f ? 1 : 0;
            }
        }

        Assert.Equal(0, differing);
        Assert.Same(map, sea.ShoreMap);
        sea.InvalidateShoreMap();
        Assert.NotSame(map, sea.ShoreMap);
    }

    [Fact]
    public void A_sea_without_a_size_is_logged_and_drawn_deep_all_over()
    {
        using var host = TestHosts.Empty();
        using var log = Log.Capture();
        var sea = Sea(host);
        sea.Size = new Vector2(0f, 100f);

        byte[] pixels = sea.ShoreMap.Pixels!;

        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("has no size", StringComparison.Ordinal));
        for (int i = 0; i < pixels.Length; i += 4)
        {
            Assert.Equal(0, pixels[i] + pixels[i + 1]);
        }
    }

    [Fact]
    public void A_sea_is_listed_for_drawing_while_switched_on()
    {
        using var host = TestHosts.Empty();
        var sea = Sea(host);
        Assert.Contains(sea, host.Rendering.WaterSurfaces);

        sea.GameObject.SetActive(false);
        Assert.DoesNotContain(sea, host.Rendering.WaterSurfaces);
    }
}
