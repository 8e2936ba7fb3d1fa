using System.Numerics;
using Keepshot.Engine;

namespace Keepshot;

/// <summary>Keeps four walls just outside the edges of what its camera sees, every frame, stretched to cover those edges.</summary>
public sealed class BorderController : Component
{
    /// <summary>Applied to the view's half size to give a wall's length scale; a little longer than the edge.</summary>
    public const float LengthFactor = 2.1f;

    public Camera? myCamera;
    public SceneObject? topBorder;
    public float topBorderYOffset;
    public SceneObject? bottomBorder;
    public float bottomBorderYOffset;
    public SceneObject? leftBorder;
    public float leftBorderXOffset;
    public SceneObject? rightBorder;
    public float rightBorderXOffset;
    public float zOffset;

    protected override void OnUpdate()
    {
        var corner = myCamera!.ScreenToWorldPoint(new Vector3(Game.Screen.Width, Game.Screen.Height, zOffset));
        var cam = myCamera.Transform.Position;
        float halfW = corner.X - cam.X;
        float halfH = corner.Y - cam.Y;
        float depthScale = corner.Z - cam.Z;
        float widthScale = halfW * LengthFactor;
        float heightScale = halfH * LengthFactor;

        if (topBorder != null)
        {
            var e = HalfSize(topBorder);
            topBorder.Transform.Position = new Vector3(cam.X, cam.Y + (halfH + e.Y + topBorderYOffset), cam.Z + zOffset);
            topBorder.Transform.LocalScale = new Vector3(widthScale, 1, depthScale);
        }
        if (bottomBorder != null)
        {
            var e = HalfSize(bottomBorder);
            bottomBorder.Transform.Position = new Vector3(cam.X, cam.Y - (halfH + e.Y + bottomBorderYOffset), cam.Z + zOffset);
            bottomBorder.Transform.LocalScale = new Vector3(widthScale, 1, depthScale);
        }
        if (leftBorder != null)
        {
            var e = HalfSize(leftBorder);
            leftBorder.Transform.Position = new Vector3(cam.X - (halfW + e.X + leftBorderXOffset), cam.Y, cam.Z + zOffset);
            leftBorder.Transform.LocalScale = new Vector3(1, heightScale, depthScale);
        }
        if (rightBorder != null)
        {
            var e = HalfSize(rightBorder);
            rightBorder.Transform.Position = new Vector3(cam.X + (halfW + e.X + rightBorderXOffset), cam.Y, cam.Z + zOffset);
            rightBorder.Transform.LocalScale = new Vector3(1, heightScale, depthScale);
        }
    }

    /// <summary>Half the size of the wall's collider bounds, read before the wall is moved this frame.</summary>
    private static Vector2 HalfSize(SceneObject wall) => wall.GetComponent<Collider2D>()!.Bounds.Extents;
}
