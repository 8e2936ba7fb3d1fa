using System.Numerics;
using Keepshot.Art;
using Keepshot.Engine;

namespace Keepshot;

/// <summary>The field every playing scene shares: the fitted camera, the background and four walls kept at the screen's edges.</summary>
public static class PlayField
{
    /// <summary>A death line at one edge of the screen: a trigger that sends balls home (and removes ownerless ones).</summary>
    public static SceneObject DeathLine(Scene scene, string name)
    {
        var wall = scene.CreateObject(name);
        wall.Layer = Layers.DeathLine;
        var box = wall.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(1, 1);
        box.IsTrigger = true;
        wall.AddComponent<DeathLineScript>();
        return wall;
    }

    /// <summary>An edge of a screen where nothing is fired: only the collider the wall placement measures.</summary>
    public static SceneObject PlainEdge(Scene scene, string name)
    {
        var wall = scene.CreateObject(name);
        wall.AddComponent<BoxCollider2D>();
        return wall;
    }

    /// <summary>Builds the camera and background, and the walls each made by <paramref name="wall"/>; returns the walls' controller.</summary>
    public static BorderController Build(Scene scene, Func<Scene, string, SceneObject> wall)
    {
        var art = GameArt.Library;
        var camObj = scene.CreateObject("Main Camera");
        camObj.Tag = "MainCamera";
        camObj.Transform.LocalPosition = new Vector3(0, 0, -10);
        var cam = camObj.AddComponent<Camera>();
        cam.OrthographicSize = MatchTuning.CameraHalfHeight;
        cam.Background = Palette.BackgroundDeep;
        camObj.AddComponent<CameraSizeScript>();

        var background = scene.CreateObject("Background").AddComponent<SpriteRenderer>();
        background.Sprite = art.Background;
        background.Size = new Vector2(MatchTuning.CameraHalfHeight * 2f * CameraSizeScript.TargetAspect + 0.5f, MatchTuning.CameraHalfHeight * 2f + 0.5f);
        background.SortingOrder = -100;

        var borders = camObj.AddComponent<BorderController>();
        borders.myCamera = cam;
        borders.zOffset = 10f;
        borders.topBorder = wall(scene, "TopBorder");
        borders.bottomBorder = wall(scene, "BottomBorder");
        borders.leftBorder = wall(scene, "LeftBorder");
        borders.rightBorder = wall(scene, "RightBorder");
        return borders;
    }
}
