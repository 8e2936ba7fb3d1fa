using Keepshot.Engine;
using SDL;

namespace Keepshot.Tests.Desktop.Sdl;

[Collection(GameCollection.Name)]
public class VertexLayoutTests
{
    /// <summary>The renderer hands the draw list's vertices to SDL as they are: position, colour, texture coordinate.</summary>
    [Fact]
    public unsafe void The_engines_vertex_is_laid_out_like_SDLs()
    {
        Assert.Equal(sizeof(SDL_Vertex), sizeof(Vertex));
        var v = new Vertex(1, 2, new Color(3, 4, 5, 6), 7, 8);
        var s = *(SDL_Vertex*)&v;
        Assert.Equal((1f, 2f, 3f, 4f, 5f, 6f, 7f, 8f),
            (s.position.x, s.position.y, s.color.r, s.color.g, s.color.b, s.color.a, s.tex_coord.x, s.tex_coord.y));
    }
}
