using System.Numerics;
using System.Runtime.Intrinsics;
using Keepshot.Engine;

namespace Keepshot.Tests.Engine.Rendering;

public class CameraViewBatchTests
{
    /// <summary>Four points mapped at once land exactly where each lands alone, bit for bit, for turned and offset views.</summary>
    [Theory]
    [MemberData(nameof(CameraTests.Setups), MemberType = typeof(CameraTests))]
    public void Four_points_at_once_map_as_each_alone(int sw, int sh, float vx, float vy, float vw, float vh, float cx, float cy, float rot)
    {
        var view = new CameraView(new Vector3(cx, cy, -10), rot, 5.3f, new PixelRect(vx, vy, vw, vh), sw, sh);
        var random = new Random(11);
        for (int n = 0; n < 200; n++)
        {
            var xs = new float[4];
            var ys = new float[4];
            for (int i = 0; i < 4; i++)
            {
                xs[i] = cx + (float)(random.NextDouble() * 40 - 20);
                ys[i] = cy + (float)(random.NextDouble() * 40 - 20);
            }
            // Zeros of both signs too: the lanes must keep them apart as a single mapping does.
            if (n == 0) (xs[0], ys[0], xs[1], ys[1]) = (0f, -0f, -0f, 0f);
            view.WorldToWindow4(Vector128.Create(xs), Vector128.Create(ys), out var wx, out var wy);
            for (int i = 0; i < 4; i++)
            {
                var one = view.WorldToWindow(xs[i], ys[i]);
                Assert.Equal(BitConverter.SingleToInt32Bits(one.X), BitConverter.SingleToInt32Bits(wx.GetElement(i)));
                Assert.Equal(BitConverter.SingleToInt32Bits(one.Y), BitConverter.SingleToInt32Bits(wy.GetElement(i)));
            }
        }
    }
}
