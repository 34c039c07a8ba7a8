/*
 * Checks what NestObject.Instantiate copies and how Resources hands out templates. The first test
 * builds a small tree as a template, copies it and compares the fields of the copy's Part with
 * those set on the template. The second loads a template through its registered factory, makes a
 * live object from it and then copies that live object under a parent. In both, object searches
 * must find the live copies and not the template.
 */
using System.Numerics;
using Nest.Core;
using Nest.Hosting;

namespace Nest.Tests.Core;

public class InstantiateTests
{
    /// <summary>
    /// A plain class held by value in Part, so the copy has to reach inside it to repoint target at
    /// the new Part.
    /// </summary>
    [Serializable]
    public sealed class Wiring
    {
        public Script? target;
        public string method = "";
    }

    public sealed class Part : Script
    {
        public int speed = 3;
        public Transform? partner;
        public GameObject? outside;
        public List<Transform> points = new();
        public Wiring wiring = new();
        /// <summary>
        /// Private but marked for serialization, so it is copied; runtimeOnly has no mark and
        /// starts afresh. After Set(5, 5) on the template the copy therefore reads 5 and 1.
        /// </summary>
        [SerializeField] int hidden = 1;
        int runtimeOnly = 1;
        public bool awoke;
        public int Hidden => hidden;
        public int RuntimeOnly => runtimeOnly;
        public void Set(int h, int r) { hidden = h; runtimeOnly = r; }
        protected override void Awake() => awoke = true;
    }

    [Fact]
    public void CopiesTreeFieldsAndRepointsInnerReferences()
    {
        using var host = new HeadlessHost();
        var outside = new GameObject("outside");
        GameObject template;
        using (Engine.BuildingTemplate())
        {
            template = new GameObject("Thing") { tag = "Key", layer = 3 };
            var child = new GameObject("Child");
            child.transform.SetParent(template.transform);
            child.transform.localPosition = new Vector3(0, 1, 0);
            var part = template.AddComponent<Part>();
            part.speed = 7;
            part.partner = child.transform;
            // Made before the template and not part of its tree, so the copy must keep this very
            // reference instead of repointing it.
            part.outside = outside;
            part.points.Add(child.transform);
            part.wiring.target = part;
            part.wiring.method = "Go";
            part.Set(5, 5);
            Assert.False(part.awoke); // templates never run
        }

        GameObject copy = NestObject.Instantiate(template, new Vector3(4, 0, 0), Quaternion.Identity);
        var p = copy.GetComponent<Part>()!;
        Assert.Equal("Thing(Clone)", copy.name);
        Assert.Equal(("Key", 3), (copy.tag, copy.layer));
        Assert.True(p.awoke);
        Assert.Equal(7, p.speed);
        Assert.Equal(5, p.Hidden);
        Assert.Equal(1, p.RuntimeOnly);
        Assert.Same(copy.transform.GetChild(0), p.partner);
        Assert.Same(copy.transform.GetChild(0), p.points[0]);
        // The list has to be a new one, or adding a point to the copy would change the template
        // too.
        Assert.NotSame(template.GetComponent<Part>()!.points, p.points);
        Assert.Same(outside, p.outside);
        Assert.Same(p, p.wiring.target);
        // The child keeps its local (0, 1, 0) under a root placed at (4, 0, 0) without rotation,
        // which gives (4, 1, 0).
        Assert.Equal(new Vector3(4, 1, 0), p.partner!.position);
        Assert.Same(p, NestObject.FindObjectOfType<Part>());
    }

    [Fact]
    public void TemplatesLoadByPathOnceAndLiveObjectsCanBeCopiedUnderAParent()
    {
        using var host = new HeadlessHost();
        // Counts the runs of the factory: two loads of the same path must return the same object
        // from one build.
        int builds = 0;
        Resources.RegisterTemplate("Tests/Thing", () =>
        {
            builds++;
            var go = new GameObject("Thing");
            go.AddComponent<Part>();
            return go;
        });
        Resources.RegisterText("Tests/Text", "hello");
        var a = Resources.Load<GameObject>("Tests/Thing")!;
        Assert.Same(a, Resources.Load<GameObject>("Tests/Thing"));
        Assert.Equal(1, builds);
        Assert.Empty(NestObject.FindObjectsOfType<Part>());
        Assert.Equal("hello", Resources.Load<TextAsset>("Tests/Text")!.text);
        Assert.Null(Resources.Load<GameObject>("Tests/Missing"));

        var parent = new GameObject("parent");
        parent.transform.position = new Vector3(0, 0, 10);
        Part live = NestObject.Instantiate(a).GetComponent<Part>()!;
        live.speed = 9;
        // Given a component, Instantiate copies the object it sits on and returns the matching
        // component of the copy.
        Part copy = NestObject.Instantiate(live, parent.transform);
        Assert.Equal(9, copy.speed);
        Assert.Same(parent.transform, copy.transform.parent);
        // The source stands at the origin and its position is taken as local to the parent, so the
        // copy lands at the parent's z of 10.
        Assert.Equal(new Vector3(0, 0, 10), copy.transform.position);
        Assert.Equal(2, NestObject.FindObjectsOfType<Part>().Length);
    }
}
