/*
 * Checks that Transform.Version counts real changes only, so equal versions can stand for an
 * unmoved transform.
 */
using System.Numerics;
using Keepshot.Engine;

namespace Keepshot.Tests.Engine.Core;

public class TransformVersionTests
{
    [Fact]
    public void Writing_the_values_a_transform_already_has_is_no_change()
    {
        var t = new SceneObject("o").Transform;
        t.LocalPosition = new Vector3(1, 2, 3);
        t.LocalRotation = 30f;
        t.LocalScale = new Vector3(2, 2, 1);
        int version = t.Version;

        t.LocalPosition = new Vector3(1, 2, 3);
        t.LocalRotation = 30f;
        t.LocalScale = new Vector3(2, 2, 1);
        t.Translate(Vector3.Zero);
        Assert.Equal(version, t.Version);

        // Each write differs from the old value in a single number, such as z going from 3 to 4,
        // and must add exactly one.
        t.LocalPosition = new Vector3(1, 2, 4);
        t.LocalRotation = 31f;
        t.LocalScale = new Vector3(2, 3, 1);
        Assert.Equal(version + 3, t.Version);
    }
}
