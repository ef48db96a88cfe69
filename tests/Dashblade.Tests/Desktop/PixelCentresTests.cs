using Dashblade.Desktop.Rendering;

namespace Dashblade.Tests.Desktop;

/// <summary>The mesh batch leaves out a triangle only when GL would colour none of its pixels: no pixel centre
/// inside it or on its edges (window pixels, clockwise corners).</summary>
public class PixelCentresTests
{
    [Theory]
    [InlineData(0f, 0f, 0f, 2f, 2f, 0f, false)]          // holds the centre (0.5, 0.5)
    [InlineData(0f, 0f, 0f, 1f, 1f, 0f, false)]          // the centre lies on its long edge: GL may colour it
    [InlineData(0f, 0f, 0f, 0.9f, 0.9f, 0f, true)]       // the centre is just outside its long edge
    [InlineData(0.6f, 0f, 0.6f, 3f, 0.9f, 0f, true)]     // a sliver between two columns of centres
    [InlineData(1f, 1f, 1f, 1.4f, 1.4f, 1f, true)]       // smaller than a pixel, between centres
    [InlineData(10f, 10f, 10f, 60f, 60f, 10f, false)]    // large: kept without a closer look
    [InlineData(2.49f, 2.49f, 2.49f, 2.6f, 2.6f, 2.49f, false)] // tiny but round a centre
    public void A_triangle_is_left_out_only_when_it_holds_no_pixel_centre(float ax, float ay, float bx, float by, float cx, float cy, bool none)
    {
        Assert.Equal(none, PixelCentres.NoneIn(ax, ay, bx, by, cx, cy));
    }
}
