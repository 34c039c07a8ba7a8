/*
 * Checks the rotation conventions of Transform, its parent and child arithmetic, sibling order and
 * parent-change callbacks. A test first opens a HeadlessHost and then makes its GameObjects, and
 * the host is disposed when the test ends. Poses are compared through Near or Quat.Angle, because
 * rotation arithmetic leaves small rounding errors. ParentWatcher is a script that writes down
 * what its callbacks see, so that the last test can compare whole sequences.
 */
using System.Numerics;
using Nest.Core;
using Nest.Hosting;

namespace Nest.Tests.Core;

public class TransformTests
{
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void PositiveYawTurnsForwardTowardsRightAndEulerRoundTrips()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("t").transform;
        t.eulerAngles = new Vector3(0, 90, 0);
        Near(Vec3.right, t.forward);
        Near(Vec3.back, t.right);
        t.eulerAngles = new Vector3(30, 0, 0);
        Assert.True(t.forward.Y < 0, "positive pitch looks down");

        // Rotations are compared, not angles, since one rotation has several Euler triples: a
        // pitch of 350 is the same as one of -10.
        foreach (Vector3 e in new[] { new Vector3(10, 20, 30), new Vector3(350, 200, 5), new Vector3(0, 270, 0) })
        {
            t.eulerAngles = e;
            Quaternion q = t.rotation;
            t.eulerAngles = t.eulerAngles;
            Assert.True(Quat.Angle(q, t.rotation) < 0.01f, $"{e} did not round trip");
        }
        // Order Z, then X, then Y.
        Quaternion composed = Quat.AngleAxis(40, Vec3.up) * Quat.AngleAxis(20, Vec3.right) * Quat.AngleAxis(10, Vec3.forward);
        Assert.True(Quat.Angle(composed, Quat.Euler(20, 40, 10)) < 0.01f);
    }

    [Fact]
    public void ChildPoseFollowsParentAndSetParentKeepsWorldPose()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("p").transform;
        var child = new GameObject("c").transform;
        parent.position = new Vector3(10, 0, 0);
        parent.eulerAngles = new Vector3(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);

        child.position = new Vector3(10, 0, 2);
        child.SetParent(parent);
        Near(new Vector3(10, 0, 2), child.position);
        // The world offset from the parent is (0, 0, 2). Undoing yaw 90 gives (-2, 0, 0), and
        // dividing by the scale of 2 gives (-1, 0, 0).
        Near(new Vector3(-1, 0, 0), child.localPosition);

        // Without worldPositionStays the local values are kept, so the old local position becomes
        // the world position.
        child.SetParent(null, worldPositionStays: false);
        Near(new Vector3(-1, 0, 0), child.position);

        child.SetParent(parent, worldPositionStays: false);
        child.localPosition = new Vector3(0, 0, 1);
        // Scale, then turn, then move: (0, 0, 1) becomes (0, 0, 2), then (2, 0, 0), then (12, 0,
        // 0).
        Near(new Vector3(12, 0, 0), child.position);
        Near(new Vector3(12, 0, 0), parent.TransformPoint(new Vector3(0, 0, 1)));
        Near(new Vector3(0, 0, 1), parent.InverseTransformPoint(new Vector3(12, 0, 0)));
        // Directions are turned but not scaled: the result has length 1 although the parent's
        // scale is 2.
        Near(Vec3.right, parent.TransformDirection(Vec3.forward));
        Near(Vec3.forward, parent.InverseTransformDirection(Vec3.right));
        Near(Vec3.forward, child.forward); // local yaw -90 under a parent at yaw 90
    }

    [Fact]
    public void LookAtAndSiblingOrder()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("t").transform;
        t.position = new Vector3(0, 5, 0);
        t.LookAt(new Vector3(0, 5, -10), Vec3.up);
        Near(Vec3.back, t.forward);
        Near(Vec3.up, t.up);

        var root = new GameObject("root").transform;
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        var c = new GameObject("c").transform;
        a.SetParent(root); b.SetParent(root); c.SetParent(root);
        c.SetSiblingIndex(0);
        Assert.Equal(new[] { "c", "a", "b" }, new[] { root.GetChild(0).name, root.GetChild(1).name, root.GetChild(2).name });
        // Moving c to the front pushed a to index 1 and b to index 2.
        Assert.Equal(2, b.GetSiblingIndex());
        b.SetAsFirstSibling();
        Assert.Same(b, root.GetChild(0));
        Assert.Same(a, root.Find("a"));
        // a is a child of root, so this would close a loop in the hierarchy.
        Assert.Throws<InvalidOperationException>(() => root.SetParent(a));
    }

    sealed class ParentWatcher : Script
    {
        public readonly List<string> heard = new();
        /// <summary>
        /// The parent is read during the call, so "before" has to name the old parent and "after"
        /// the new one; "root" stands for no parent.
        /// </summary>
        protected override void OnBeforeTransformParentChanged() => heard.Add("before " + (transform.parent?.name ?? "root"));
        protected override void OnTransformParentChanged() => heard.Add("after " + (transform.parent?.name ?? "root"));
    }

    [Fact]
    public void ScriptsHearOfAParentChangeBeforeAndAfterItAndSoDoThoseBelow()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        var crate = new GameObject("crate");
        ParentWatcher mine = crate.AddComponent<ParentWatcher>();
        var lid = new GameObject("lid");
        lid.transform.SetParent(crate.transform, false);
        ParentWatcher below = lid.AddComponent<ParentWatcher>();
        // Start from an empty list, so that only the moves of the crate below are compared.
        below.heard.Clear();

        crate.transform.SetParent(a);
        crate.transform.SetParent(a); // the same parent: no change, nothing to hear
        crate.transform.SetParent(b, false);
        crate.transform.SetParent(null);
        Assert.Equal(new[] { "before root", "after a", "before a", "after b", "before b", "after root" }, mine.heard);
        // The child's own parent stays the crate; it hears that the crate moved.
        Assert.Equal(new[] { "before crate", "after crate", "before crate", "after crate", "before crate", "after crate" }, below.heard);
    }
}
