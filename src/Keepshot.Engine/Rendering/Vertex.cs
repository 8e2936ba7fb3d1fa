using System.Runtime.InteropServices;

namespace Keepshot.Engine;

/// <summary>One vertex of the draw list: position in window pixels (top-left origin, y down), colour, texture coordinate.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct Vertex
{
    public float X, Y;
    public float R, G, B, A;
    public float U, V;

    public Vertex(float x, float y, Color c, float u, float v)
    {
        X = x; Y = y; R = c.R; G = c.G; B = c.B; A = c.A; U = u; V = v;
    }
}
