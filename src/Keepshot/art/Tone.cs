using System.Numerics;

namespace Keepshot.Art;

/// <summary>How a surface takes the light: its base colour and the weights of ambient, diffuse and glossy light.</summary>
public readonly record struct Tone(Vector3 Colour, float Ambient, float Diffuse, float Gloss, float Shininess, float Alpha = 1f)
{
    /// <summary>White, matte-ish: the default for tintable surfaces (the flat face comes out light grey, edges shade).</summary>
    public static Tone White(float brightness = 1f) => new(new Vector3(brightness), 0.52f, 0.5f, 0.22f, 18f);

    public static Tone Glossy(Vector3 colour) => new(colour, 0.45f, 0.6f, 0.7f, 40f);

    public static Tone Matte(Vector3 colour) => new(colour, 0.55f, 0.5f, 0.08f, 10f);

    public Tone WithColour(Vector3 colour) => this with { Colour = colour };
}
