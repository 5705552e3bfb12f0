/*
 * Clones object trees through Host.Instantiate and checks what the copied components refer to.
 * Kinds is the component that carries the collections, and Rows pairs a case name with the
 * delegates that fill, fetch and read one of its fields. The other tests cover independence
 * between clones, refusal of a collection type that cannot be copied, placement under a parent,
 * and cloning started from inside another clone's OnCreate.
 */
using System.Collections.ObjectModel;
using System.Numerics;

namespace RollRecall.Engine.Tests.Core;

/// <summary>
/// What a clone's components hold: every collection is the clone's own, with references into the
/// cloned tree pointed at the copies and references outside it kept.
/// </summary>
public class CloneTests
{
    private sealed class Kinds : Component
    {
        public List<SceneObject> List = new();
        public SceneObject[] Array = System.Array.Empty<SceneObject>();
        /// <summary>
        /// The comparer is part of what must be copied: the row stores "tip" and reads "TIP", which
        /// fails in a copy with a default comparer.
        /// </summary>
        public Dictionary<string, SceneObject> ByName = new(StringComparer.OrdinalIgnoreCase);
        /// <summary>
        /// Here the objects are keys, so a copy has to be keyed by the cloned child and not by the
        /// template's.
        /// </summary>
        public Dictionary<SceneObject, int> ByObject = new();
        /// <summary>
        /// Being readonly does not exempt the field: the clone still needs a set of its own.
        /// </summary>
        public readonly HashSet<SceneObject> Set = new();
        public Queue<SceneObject> Queue = new();
        public Stack<SceneObject> Stack = new();
        public SortedDictionary<string, SceneObject> Sorted = new(StringComparer.OrdinalIgnoreCase);
        public SortedList<int, SceneObject> SortedList = new();
        public SortedSet<string> Names = new(StringComparer.OrdinalIgnoreCase);
        public LinkedList<SceneObject> Linked = new();
        /// <summary>
        /// The declared type is only an interface; the copy has to go by the List held in it.
        /// </summary>
        public IReadOnlyList<SceneObject> ReadOnly = new List<SceneObject>();
        public List<List<SceneObject>> Nested = new();
        public Dictionary<string, HashSet<SceneObject>> Groups = new();
        /// <summary>
        /// A value tuple is copied by assignment, but the list inside it would then still be
        /// shared, so the cloner has to look into the struct.
        /// </summary>
        public (SceneObject? obj, List<SceneObject> more) Pair = (null, new());
        public Dictionary<string, int> Counts = new();
        public List<int>? Missing = null;
    }

    // Each row fills one field of the template with the tree's child (in lower case where a key
    // takes a name) and an object outside the tree, and reads the field back as the objects it holds.
    private static readonly Dictionary<string, (Action<Kinds, SceneObject, SceneObject> fill, Func<Kinds, object?> field, Func<Kinds, IEnumerable<object>> read)> Rows = new()
    {
        ["List"] = ((k, c, o) => { k.List.Add(c); k.List.Add(o); }, k => k.List, k => k.List),
        ["Array"] = ((k, c, o) => k.Array = new[] { c, o }, k => k.Array, k => k.Array),
        ["ByName"] = ((k, c, o) => { k.ByName["tip"] = c; k.ByName["outside"] = o; }, k => k.ByName, k => new[] { k.ByName["TIP"], k.ByName["OUTSIDE"] }),
        ["ByObject"] = ((k, c, o) => { k.ByObject[c] = 1; k.ByObject[o] = 2; }, k => k.ByObject, k => k.ByObject.OrderBy(p => p.Value).Select(p => p.Key)),
        ["Set"] = ((k, c, o) => { k.Set.Add(c); k.Set.Add(o); }, k => k.Set, k => k.Set.OrderByDescending(s => s.Name)),
        ["Queue"] = ((k, c, o) => { k.Queue.Enqueue(c); k.Queue.Enqueue(o); }, k => k.Queue, k => k.Queue),
        ["Stack"] = ((k, c, o) => { k.Stack.Push(o); k.Stack.Push(c); }, k => k.Stack, k => k.Stack),
        ["Sorted"] = ((k, c, o) => { k.Sorted["b"] = o; k.Sorted["a"] = c; }, k => k.Sorted, k => new[] { k.Sorted["A"], k.Sorted["B"] }),
        ["SortedList"] = ((k, c, o) => { k.SortedList[2] = o; k.SortedList[1] = c; }, k => k.SortedList, k => k.SortedList.Values),
        ["Names"] = ((k, c, o) => { k.Names.Add(c.Name); k.Names.Add(o.Name); }, k => k.Names, k => new[] { k.Names.Contains("TIP") ? "tip" : "", k.Names.Contains("OUTSIDE") ? "outside" : "" }),
        ["Linked"] = ((k, c, o) => { k.Linked.AddLast(c); k.Linked.AddLast(o); }, k => k.Linked, k => k.Linked),
        ["ReadOnly"] = ((k, c, o) => k.ReadOnly = new List<SceneObject> { c, o }, k => k.ReadOnly, k => k.ReadOnly),
        ["Nested"] = ((k, c, o) => k.Nested.Add(new List<SceneObject> { c, o }), k => k.Nested[0], k => k.Nested[0]),
        ["Groups"] = ((k, c, o) => k.Groups["g"] = new HashSet<SceneObject> { c, o }, k => k.Groups["g"], k => k.Groups["g"].OrderByDescending(s => s.Name)),
        ["Pair"] = ((k, c, o) => { k.Pair.obj = c; k.Pair.more.Add(o); }, k => k.Pair.more, k => new object[] { k.Pair.obj!, k.Pair.more[0] }),
    };

    /// <summary>
    /// Only the names are handed to xunit; the test looks up the delegates in Rows, so a new row
    /// becomes a case by itself.
    /// </summary>
    public static TheoryData<string> Fields() => new(Rows.Keys);

    [Theory]
    [MemberData(nameof(Fields))]
    public void EveryCollectionKindIsTheClonesOwnAndPointsIntoTheClonedTree(string field)
    {
        var (fill, get, read) = Rows[field];
        var host = new Host();
        var outside = host.CreateObject("outside");
        var t = host.CreateTemplate("t");
        var tip = t.CreateChild("tip");
        var k = t.AddComponent<Kinds>();
        fill(k, tip, outside);
        // Taken as an array because read may return the live collection itself; without the
        // snapshot the last assertion would compare the template with itself.
        var templateHolds = read(k).ToArray();

        var clone = host.Instantiate(t, Vector3.Zero, Quaternion.Identity);
        var kc = clone.GetComponent<Kinds>()!;
        // The Names row holds strings, which have no copy to point at, so the expected values
        // there are the names themselves.
        object cloneTip = field == "Names" ? "tip" : clone.FindChild("tip")!;
        object outsider = field == "Names" ? "outside" : outside;

        // For Nested, Groups and Pair, get returns the inner collection, so this also proves that
        // the copy goes deeper than the outer one.
        Assert.NotSame(get(k), get(kc));
        // The order is child first, then outsider, in every row: the stack is pushed in reverse,
        // and the sets are sorted by descending name, which puts "tip" before "outside".
        Assert.Equal(new[] { cloneTip, outsider }, read(kc));
        Assert.Equal(templateHolds, read(k));
    }

    [Fact]
    public void ChangingOneClonesCollectionsLeavesTheTemplateAndOtherClonesAlone()
    {
        var host = new Host();
        var t = host.CreateTemplate("t");
        var k = t.AddComponent<Kinds>();
        k.Counts["a"] = 1;
        // The template's own root goes into the set, so each clone should hold its own owner there
        // instead.
        k.Set.Add(t);
        var one = host.Instantiate(t).GetComponent<Kinds>()!;
        var two = host.Instantiate(t).GetComponent<Kinds>()!;

        one.Counts["a"] = 5;
        one.Counts["b"] = 6;
        one.Set.Clear();

        Assert.Equal(new Dictionary<string, int> { ["a"] = 1 }, k.Counts);
        Assert.Equal(new Dictionary<string, int> { ["a"] = 1 }, two.Counts);
        Assert.Equal(new[] { t }, k.Set);
        Assert.Equal(new[] { two.Owner }, two.Set);
        Assert.Null(two.Missing);
    }

    private sealed class Unknown : Component
    {
        /// <summary>
        /// Left empty, so the refusal must come from the field's type and not from its contents.
        /// </summary>
        public ObservableCollection<SceneObject> Watched = new();
    }

    [Fact]
    public void ACollectionKindThatCannotBeCopiedIsRefusedByNameAndNothingIsCloned()
    {
        var host = new Host();
        var t = host.CreateTemplate("odd");
        t.AddComponent<Unknown>();

        var ex = Assert.Throws<NotSupportedException>(() => host.Instantiate(t));
        Assert.Contains("Unknown.Watched", ex.Message);
        Assert.Contains("ObservableCollection", ex.Message);
        Assert.Null(host.Find("odd(Clone)"));
        // Empty although the template exists, so templates are not counted among the host's
        // objects and no half-made clone was left behind.
        Assert.Empty(host.Objects);
    }

    [Fact]
    public void ACloneUnderAParentSitsWhereAskedAndKeepsItsReferencesToTheParent()
    {
        var host = new Host();
        var parent = host.CreateObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        // With the parent both moved and turned, world and local coordinates differ: (1, 2, 3)
        // taken as local would land near (13, 2, -1).
        parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var t = host.CreateTemplate("t");
        var tip = t.CreateChild("tip");
        tip.Transform.LocalPosition = new Vector3(0, 1, 0);
        var k = t.AddComponent<Kinds>();
        k.ByName["tip"] = tip;
        k.ByName["parent"] = parent;

        var clone = host.Instantiate(t, new Vector3(1, 2, 3), Quaternion.Identity, parent);
        var kc = clone.GetComponent<Kinds>()!;

        Assert.Same(parent.Transform, clone.Transform.Parent);
        Assert.Contains(clone.Transform, parent.Transform.Children);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), clone.Transform.Position) < 1e-4f, $"the clone is at {clone.Transform.Position}");
        // The child's local offset (0, 1, 0) is added to the clone's unrotated position, giving
        // (1, 3, 3).
        Assert.True(Vector3.Distance(new Vector3(1, 3, 3), clone.FindChild("tip")!.Transform.Position) < 1e-4f);
        Assert.Same(clone.FindChild("tip"), kc.ByName["tip"]);
        Assert.Same(parent, kc.ByName["parent"]);
        Assert.Same(tip, k.ByName["tip"]);
        Assert.Same(clone, parent.FindChild("t(Clone)"));

        // A child of a live object cloned under another parent: its old parent is outside the tree.
        k.ByName.Clear();
        var kid = host.CreateObject("kid", parent);
        var kk = kid.AddComponent<Kinds>();
        // The parent lies above the cloned root, so "up" must stay with the old parent even though
        // the clone goes under another, while "me" must follow the copy.
        kk.ByName["up"] = parent;
        kk.ByName["me"] = kid;
        var other = host.CreateObject("other");
        var kidClone = host.Instantiate(kid, Vector3.Zero, Quaternion.Identity, other);
        Assert.Same(other.Transform, kidClone.Transform.Parent);
        Assert.Same(parent, kidClone.GetComponent<Kinds>()!.ByName["up"]);
        Assert.Same(kidClone, kidClone.GetComponent<Kinds>()!.ByName["me"]);
    }

    private sealed class SpawnsOnCreate : Component
    {
        public SceneObject? Inner;
        public SceneObject? Made;
        protected internal override void OnCreate()
        {
            // Starts a second Instantiate while the first is still waking its components, so any
            // map from templates to copies must not be mixed up between the two.
            if (Inner != null) Made = Host.Instantiate(Inner);
        }
    }

    [Fact]
    public void ClonesMadeOneAfterAnotherOrWhileAnotherWakesEachPointIntoTheirOwnTree()
    {
        var host = new Host();
        var inner = host.CreateTemplate("inner");
        var innerTip = inner.CreateChild("tip");
        inner.AddComponent<Kinds>().List.Add(innerTip);
        var outer = host.CreateTemplate("outer");
        var outerTip = outer.CreateChild("tip");
        // The inner template is outside the outer tree, so the clone keeps this reference and can
        // instantiate from it.
        outerTip.AddComponent<SpawnsOnCreate>().Inner = inner;
        outer.AddComponent<Kinds>().List.Add(outerTip);

        // The second pass would reveal references left over from the first clone.
        for (int i = 0; i < 2; i++)
        {
            var clone = host.Instantiate(outer);
            var tip = clone.FindChild("tip")!;
            Assert.Same(tip, Assert.Single(clone.GetComponent<Kinds>()!.List));
            // Made is already set here because OnCreate runs before Instantiate returns.
            var made = tip.GetComponent<SpawnsOnCreate>()!.Made!;
            Assert.NotNull(made);
            Assert.Same(made.FindChild("tip"), Assert.Single(made.GetComponent<Kinds>()!.List));
            Assert.True(tip.ActiveInHierarchy && made.ActiveInHierarchy);
        }
        // One inner clone for each of the two passes; setting up the templates spawned none.
        Assert.Equal(2, host.Objects.Count(o => o.Name == "inner(Clone)"));
    }
}
