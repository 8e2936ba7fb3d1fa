using System.Numerics;
using Keepshot.Engine;

namespace Keepshot.Tests.Engine;

/// <summary>Small scenes for render tests: a camera, sprites, and the draw list of one rendered frame.</summary>
internal static class RenderScene
{
    public static HeadlessHost Host(int width = 1000, int height = 1000) => new(width: width, height: height);

    public static Camera AddCamera(Scene scene, float size = 5f, Vector3? position = null, PixelRect? viewport = null, int depth = 0)
    {
        var obj = scene.CreateObject("Camera");
        obj.Transform.LocalPosition = position ?? new Vector3(0, 0, -10);
        var cam = obj.AddComponent<Camera>();
        cam.OrthographicSize = size;
        if (viewport is { } v) cam.Viewport = v;
        cam.Depth = depth;
        cam.Background = new Color(0.1f, 0.2f, 0.3f);
        return cam;
    }

    /// <summary>A 100 × 100 pixel texture at 100 pixels per unit: a sprite one world unit square.</summary>
    public static Sprite UnitSprite(Texture? texture = null) => new("unit", texture ?? new Texture("t", 100, 100));

    public static SpriteRenderer AddSprite(Scene scene, Sprite sprite, Vector3 position, int order = 0, string name = "Sprite")
    {
        var obj = scene.CreateObject(name);
        obj.Transform.LocalPosition = position;
        var r = obj.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingOrder = order;
        return r;
    }

    public static DrawList Render(HeadlessHost host)
    {
        host.Game.Render(host.Renderer);
        return host.Game.Renderer.DrawList;
    }

    /// <summary>The batches that use the given texture.</summary>
    public static List<DrawBatch> BatchesOf(DrawList list, Texture? texture)
    {
        var found = new List<DrawBatch>();
        foreach (var b in list.Batches)
            if (b.Texture == texture) found.Add(b);
        return found;
    }

    /// <summary>Quads of a batch as (top-left, bottom-right) corner pairs of their vertices.</summary>
    public static List<(Vertex TopLeft, Vertex TopRight, Vertex BottomRight, Vertex BottomLeft)> Quads(DrawList list, DrawBatch batch)
    {
        var quads = new List<(Vertex, Vertex, Vertex, Vertex)>();
        var idx = list.Indices;
        var v = list.Vertices;
        for (int i = batch.IndexStart; i < batch.IndexStart + batch.IndexCount; i += 6)
            quads.Add((v[idx[i]], v[idx[i + 1]], v[idx[i + 2]], v[idx[i + 5]]));
        return quads;
    }

    public static int QuadCount(DrawList list, Texture? texture)
    {
        int n = 0;
        foreach (var b in BatchesOf(list, texture)) n += b.IndexCount / 6;
        return n;
    }
}
