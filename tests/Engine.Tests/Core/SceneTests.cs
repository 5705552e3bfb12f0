/*
 * Checks what a scene load replaces and what it keeps, how objects are looked up, cloned and
 * destroyed, and how transforms combine along a chain of parents. Scene loads and delayed
 * destruction take effect while the host runs a frame, so the tests assert before and after
 * stepping it. Holder carries references for the cloning test, Maker clones from inside a frame
 * hook, and Composed works out a world matrix independently of the one the engine keeps. Hook
 * order on clones and templates is read from the journal of Probe.
 */
using System.Numerics;

namespace RollRecall.Engine.Tests.Core;

public class SceneTests
{
    /// <summary>
    /// Offers one field for each kind of reference the cloning test follows: object, component,
    /// transform, list and array, with targets inside and outside the cloned tree.
    /// </summary>
    private sealed class Holder : Component
    {
        public SceneObject? Child;
        public Holder? Self;
        public Transform? ChildTransform;
        public SceneObject? Outside;
        public List<SceneObject> Many = new();
        public SceneObject[] Array = System.Array.Empty<SceneObject>();
    }

    [Fact]
    public void SceneLoadIsAppliedAfterTheFrameAndKeepsPersistentObjects()
    {
        var host = new Host();
        host.RegisterScene("A", h => { h.CreateObject("inA"); h.MarkPersistent(h.CreateObject("keeper")); });
        host.RegisterScene("B", h => h.CreateObject("inB"));
        host.LoadScene("A");
        host.Frame(0.02f);
        Assert.NotNull(host.Find("inA"));

        host.LoadScene("B");
        // The load is only requested at this point, so objects of the old scene can still be found
        // until the next frame has run.
        Assert.NotNull(host.Find("inA"));
        host.Frame(0.02f);
        Assert.Null(host.Find("inA"));
        Assert.NotNull(host.Find("inB"));
        Assert.NotNull(host.Find("keeper"));

        host.LoadScene("A");
        host.Frame(0.02f);
        // Loading A again runs its build callback again, which makes a second keeper beside the
        // one that survived both loads. Persistence does not remove duplicates.
        Assert.Equal(2, host.Objects.Count(o => o.Name == "keeper"));
    }

    [Fact]
    public void EngineWideStateSurvivesALoad()
    {
        var host = new Host();
        host.RegisterScene("A", h => h.CreateObject("a"));
        // These values belong to the host and not to a scene object, so replacing the scene's
        // objects must leave them as they were set.
        host.Time.TimeScale = 0.5f;
        host.ListenerVolume = 0f;
        host.SetQualityLevel(2);
        host.Store.SetInt("k", 7);
        host.LoadScene("A");
        host.Frame(0.02f);
        Assert.Equal((0.5f, 0f, 2, 7), (host.Time.TimeScale, host.ListenerVolume, host.QualityLevel, host.Store.GetInt("k")));
    }

    [Fact]
    public void LookUpsIgnoreInactiveObjectsAndFollowSceneOrder()
    {
        var host = new Host();
        var first = host.CreateObject("dup"); first.Tag = "T";
        var second = host.CreateObject("dup"); second.Tag = "T";
        Assert.Same(first, host.Find("dup"));
        first.SetActive(false);
        Assert.Same(second, host.Find("dup"));
        Assert.Same(second, host.FindWithTag("T"));

        var parent = host.CreateObject("parent");
        var child = host.CreateObject("kid", parent);
        // Deactivating the parent hides the child from host look-ups although the child's own flag
        // stays on. FindChild on the parent still returns it, since that search doesn't skip
        // inactive objects.
        parent.SetActive(false);
        Assert.Null(host.Find("kid"));
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        Assert.Same(child, parent.FindChild("kid"));

        // With the first "dup" inactive and the second renamed, no match is left. Look-ups must
        // therefore follow a name change at once and not rely on the name given at creation.
        second.Name = "renamed";
        Assert.Null(host.Find("dup"));
        first.SetActive(true);
        Assert.Same(first, host.Find("dup"));
        // Name matching is case-sensitive.
        Assert.Null(host.Find("Dup"));
    }

    [Fact]
    public void TemplatesAreNeverFoundOrRun()
    {
        var host = new Host();
        var t = host.CreateTemplate("tmpl");
        t.Tag = "T";
        var probe = t.AddComponent<Probe>();
        host.RunFrames(2);
        Assert.Null(host.Find("tmpl"));
        Assert.Null(host.FindWithTag("T"));
        // Not even the create hook has run, unlike a disabled component on an ordinary active
        // object.
        Assert.Empty(probe.Journal);
    }

    [Fact]
    public void CloneIsNamedWithCloneAndRemapsReferencesInsideItsTree()
    {
        var host = new Host();
        var outside = host.CreateObject("outside");
        var t = host.CreateTemplate("Spike");
        var child = t.CreateChild("tip");
        var h = t.AddComponent<Holder>();
        h.Child = child; h.Self = h; h.ChildTransform = child.Transform; h.Outside = outside;
        h.Many.Add(child); h.Many.Add(outside);
        h.Array = new[] { child };

        var clone = host.Instantiate(t, new Vector3(1, 2, 3), Quaternion.Identity);
        var hc = clone.GetComponent<Holder>()!;
        Assert.Equal("Spike(Clone)", clone.Name);
        Assert.Equal("tip", clone.FindChild("tip")!.Name);
        Assert.Same(clone.FindChild("tip"), hc.Child);
        Assert.Same(hc, hc.Self);
        Assert.Same(clone.FindChild("tip")!.Transform, hc.ChildTransform);
        Assert.Same(outside, hc.Outside);
        // The child inside the tree is swapped for its clone, the outside object is kept, and the
        // order of the list is unchanged.
        Assert.Equal(new object[] { clone.FindChild("tip")!, outside }, hc.Many);
        Assert.NotSame(h.Many, hc.Many);
        Assert.Same(clone.FindChild("tip"), hc.Array[0]);
        // The template's own array must still point at its own child. Remapping in a shared array
        // would spoil the template for later clones.
        Assert.Same(child, h.Array[0]);
        Assert.Equal(new Vector3(1, 2, 3), clone.Transform.Position);
        Assert.Same(clone, host.Find("Spike(Clone)"));

        var second = host.Instantiate(t, Vector3.Zero, Quaternion.Identity);
        // The suffix is added to the template's name once and not numbered, so clones of one
        // template share a name.
        Assert.Equal("Spike(Clone)", second.Name);
    }

    [Fact]
    public void ClonesMadeDuringAFrameStartBeforeTheirFirstFrameHook()
    {
        var host = new Host();
        var t = host.CreateTemplate("t");
        var tp = t.AddComponent<Probe>();
        host.CreateObject("maker").AddComponent<Maker>(m => m.Template = t);
        host.Frame(0.02f);
        var clone = host.Find("t(Clone)")!;
        var p = clone.GetComponent<Probe>()!;
        // The clone was made during the frame hook of "maker", so it gets create and enable in
        // that frame, while its start, physics and frame hooks wait for the next one.
        Assert.Equal(new[] { "p:create", "p:enable" }, p.Journal);
        host.Frame(0.02f);
        Assert.Equal(new[] { "p:create", "p:enable", "p:start", "p:physics", "p:frame" }, p.Journal);
        Assert.Empty(tp.Journal);
    }

    private sealed class Maker : Component
    {
        public SceneObject? Template;
        private bool done;
        protected internal override void OnFrame()
        {
            // Limits the maker to one clone, so that later frames don't add others with the same
            // name.
            if (done) return;
            done = true;
            Instantiate(Template!, Vector3.Zero, Quaternion.Identity);
        }
    }

    [Fact]
    public void DestroyWithDelayRemovesAtTheEndOfTheDueFrame()
    {
        var host = new Host();
        var o = host.CreateObject("o");
        host.Destroy(o, 0.1f);
        // Four default frames fall short of the 0.1 s delay and the fifth reaches it; the object
        // is gone once that frame has ended.
        host.RunFrames(4);
        Assert.False(o.IsDestroyed);
        host.RunFrames(1);
        Assert.True(o.IsDestroyed);
        Assert.Null(host.Find("o"));
    }

    [Fact]
    public void WorldPoseFollowsTheParent()
    {
        var host = new Host();
        var parent = host.CreateObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        // A quarter turn about Y carries local +Z to world +X, so a child one unit along local Z
        // stands at X = 10 + 1 = 11 and Z = 0.
        parent.Transform.Rotation = Easing.Euler(0, 90, 0);
        var child = host.CreateObject("c", parent);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        var p = child.Transform.Position;
        Assert.Equal(11f, p.X, 4);
        Assert.Equal(0f, p.Z, 4);
        // The inverse direction: the world offset (0, 0, -1) from the parent becomes local (1, 0,
        // 0) once the parent's turn is undone.
        child.Transform.Position = new Vector3(10, 0, -1);
        Assert.Equal(1f, child.Transform.LocalPosition.X, 4);
    }

    /// <summary>
    /// Each text must match a case in the switch of the test exactly. The switch has no default, so
    /// an unmatched text would leave the tree unchanged and test nothing.
    /// </summary>
    public static TheoryData<string> ChangesAboveAKeptWorldMatrix => new()
    {
        "grandparent moved", "grandparent turned", "grandparent scaled", "parent moved", "child moved",
        "child given a new parent", "parent given a new parent", "child set free", "child placed by physics",
    };

    [Theory]
    [MemberData(nameof(ChangesAboveAKeptWorldMatrix))]
    public void A_kept_world_matrix_follows_every_change_of_the_object_and_above_it(string change)
    {
        var host = new Host();
        var top = host.CreateObject("top");
        var middle = host.CreateObject("middle", top);
        var child = host.CreateObject("child", middle);
        var other = host.CreateObject("other");
        top.Transform.Position = new Vector3(1, 2, 3);
        middle.Transform.LocalPosition = new Vector3(0, 1, 0);
        middle.Transform.LocalRotation = Easing.Euler(0, 30, 0);
        child.Transform.LocalPosition = new Vector3(0, 0, 2);
        other.Transform.Position = new Vector3(-5, 0, 0);
        // Reading the matrix here makes the engine work it out before the change. Without this
        // read, the first one would come after the change and could not show a stale value.
        _ = child.Transform.LocalToWorld; // kept from here on

        switch (change)
        {
            case "grandparent moved": top.Transform.Position = new Vector3(4, 0, 0); break;
            case "grandparent turned": top.Transform.Rotation = Easing.Euler(0, 90, 0); break;
            case "grandparent scaled": top.Transform.LocalScale = new Vector3(2, 1, 2); break;
            case "parent moved": middle.Transform.LocalPosition = new Vector3(3, 0, 0); break;
            case "child moved": child.Transform.LocalPosition = new Vector3(0, 5, 0); break;
            // The local values are kept, so the world matrix has to change with the new parent.
            // Keeping the world position instead would leave little difference to detect.
            case "child given a new parent": child.Transform.SetParent(other.Transform, worldPositionStays: false); break;
            case "parent given a new parent": middle.Transform.SetParent(other.Transform, worldPositionStays: false); break;
            case "child set free": child.Transform.SetParent(null, worldPositionStays: false); break;
            case "child placed by physics": child.Transform.SetWorldPoseFromPhysics(new Vector3(7, 7, 7), Easing.Euler(0, 45, 0)); break;
        }

        Assert.Equal(Composed(child.Transform), child.Transform.LocalToWorld);
        Assert.Equal(Vector3.Transform(Vector3.Zero, Composed(child.Transform)), child.Transform.Position);
    }

    /// <summary>
    /// Multiplies scale, rotation and translation in that order, then the parent's matrix on the
    /// right, up to the root. For "child moved", local (0, 5, 0) becomes (0, 6, 0) under middle and
    /// (1, 8, 3) under top.
    /// </summary>
    private static Matrix4x4 Composed(Transform t)
    {
        var m = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        return t.Parent == null ? m : m * Composed(t.Parent);
    }

    [Fact]
    public void EulerAnglesApplyZThenXThenY()
    {
        var q = Easing.Euler(90, 90, 0);
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        // The absolute value is taken because a quaternion and its negative describe the same
        // rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(q, expected)) > 0.9999f);
        var e = Easing.ToEuler(Easing.Euler(30, 40, 50));
        Assert.Equal(30f, e.X, 2);
        Assert.Equal(40f, e.Y, 2);
        Assert.Equal(50f, e.Z, 2);
    }
}
