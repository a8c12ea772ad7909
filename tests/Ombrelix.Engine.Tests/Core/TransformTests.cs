/*
 * Checks that world rotation, position and hierarchy state of a transform agree with its chain of
 * parents. Rotations are compared by where they send a vector, because a quaternion and its
 * negation stand for the same rotation.
 */
using System.Numerics;
using Ombrelix.Engine;

namespace Ombrelix.Engine.Tests.Core;

public sealed class TransformTests : EngineTest
{
    /// <summary>
    /// Allows a distance below 0.0001, since trigonometry and matrix products in single precision
    /// rarely give exact values.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_rotation_applies_the_local_rotation_first_then_the_parents_like_the_matrix()
    {
        var parent = new GameObject("parent");
        parent.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        var child = new GameObject("child", parent.transform);
        child.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);

        // The child's turn about Y takes Z to X, and the parent's turn about X leaves it there. In
        // the opposite order Z would end at -Y, so the two quarter turns expose a swapped product.
        var m = child.transform.localToWorldMatrix;
        var viaMatrix = Vector3.TransformNormal(Vector3.UnitZ, m);
        AssertClose(viaMatrix, Vector3.Transform(Vector3.UnitZ, child.transform.rotation));
    }

    [Fact]
    public void Setting_world_rotation_and_position_under_a_rotated_scaled_parent_round_trips()
    {
        var parent = new GameObject("parent");
        parent.transform.localPosition = new Vector3(10, 0, 5);
        parent.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        parent.transform.localScale = new Vector3(2, 2, 2);
        var child = new GameObject("child", parent.transform);
        var wanted = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f);

        // World values have to be converted to local ones through the parent. For the height, the
        // world value 2 becomes a local 1 under scale 2.
        child.transform.rotation = wanted;
        child.transform.position = new Vector3(1, 2, 3);

        AssertClose(Vector3.Transform(Vector3.UnitZ, wanted), Vector3.Transform(Vector3.UnitZ, child.transform.rotation));
        AssertClose(new Vector3(1, 2, 3), child.transform.position);
        AssertClose(new Vector3(1, 2, 3), child.transform.TransformPoint(Vector3.Zero));
    }

    [Fact]
    public void Reparenting_under_an_inactive_parent_deactivates_and_cannot_form_a_cycle()
    {
        var inactive = new GameObject("inactive", active: false);
        var go = new GameObject("go");
        go.AddComponent<Probe>();
        go.transform.SetParent(inactive.transform);

        Assert.False(go.activeInHierarchy);
        Assert.Contains("go:OnDisable", Probe.Journal);
        // The object is already below the inactive one, so this would close a loop. The refusal
        // must leave the hierarchy as it was, which the next line confirms.
        Assert.Throws<InvalidOperationException>(() => inactive.transform.SetParent(go.transform));
        Assert.Same(go.transform, inactive.transform.Find("go"));
    }
}
