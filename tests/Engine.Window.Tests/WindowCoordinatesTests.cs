/*
 * Pins the flip between the engine's bottom-left origin and the window's top-left one, for points
 * and for clip rectangles.
 */
using System.Numerics;
using Engine.Hosting.Window;

namespace Engine.Tests.Hosting.Window;

public sealed class WindowCoordinatesTests
{
    [Theory]
    [InlineData(0, 0, 720, 0, 720)]
    [InlineData(100, 700, 720, 100, 20)]
    [InlineData(5, 720, 720, 5, 0)]
    public void Window_points_turn_into_bottom_left_screen_space(float x, float y, int height, float ex, float ey) =>
        Assert.Equal(new Vector2(ex, ey), WindowHost.ToScreenSpace(new Vector2(x, y), height));

    /// <summary>
    /// In the fractional row y runs from 20.5 to 69.5, which widens to 20 and 70: the top is 720 -
    /// 70 = 650 and the height 50.
    /// </summary>
    [Theory]
    // rect (x, y, w, h) in screen space -> scissor (x, top, w, h) in window space, rounded outwards
    [InlineData(0, 0, 1280, 720, 0, 0, 1280, 720)]
    [InlineData(10, 20, 100, 50, 10, 650, 100, 50)]
    [InlineData(10.5f, 20.5f, 99f, 49f, 10, 650, 100, 50)]
    [InlineData(0, 700, 50, 0, 0, 20, 50, 0)]
    public void Clip_rectangles_become_top_left_scissor_boxes(float x, float y, float w, float h, int sx, int sy, int sw, int sh) =>
        Assert.Equal((sx, sy, sw, sh), RaylibDevice.ToScissor(new Rect(x, y, w, h), 720));
}
