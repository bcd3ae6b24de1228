namespace TubeDive.RenderBench;

/// <summary>One way of drawing one bench scene, a frame at a time.</summary>
internal interface IBenchDrawer
{
    void Draw();
}
