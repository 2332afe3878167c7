/*
 * Exercises scene objects and transforms through small engines, mostly built by a fixture from a
 * scene-building delegate. The behaviours at the top record the messages they get or hold
 * references for cloning to remap, and the tests read those fields afterwards. Destroying an
 * object and loading a scene are deferred, so those tests check the state once before and once
 * after a frame is run. The transform tests pin down the axis conventions and how a child's pose
 * relates to its parent's.
 */
using System.Numerics;

namespace Ironmaul.Platform.Tests;

class Receiver : Behaviour
{
    /// <summary>
    /// Calls are recorded in order of arrival, so a test can check sequence and count as well as
    /// which method ran.
    /// </summary>
    public List<string> Got = new();
    public void OnDeath() => Got.Add("OnDeath");
    public void Hurt(float amount) => Got.Add($"Hurt {amount}");
}

class QuietBase : Behaviour
{
    public List<string> Got = new();
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0051", Justification = "reached only by a named message")]
    void Hidden() => Got.Add("Hidden");
}

class PickyReceiver : QuietBase
{
    public void Hurt(float amount) => Got.Add($"Hurt {amount}");
    public void Greet(string? who) => Got.Add($"Greet {who ?? "null"}");
    public void Heal() => Got.Add("Heal");
    public void Heal(float amount) => Got.Add($"Heal {amount}");
    /// <summary>
    /// Returns a value to show that a method with a result can still receive a message; the entry
    /// in the list is the evidence that it ran.
    /// </summary>
    public int Count() { Got.Add("Count"); return Got.Count; }
    public void Boom() => throw new InvalidOperationException("boom");
}

/// <summary>
/// One field for each kind of thing cloning must treat differently: references to an object, a
/// transform and a component inside the subtree, a reference outside it, a list of references, an
/// array of plain values, and a material.
/// </summary>
class Linker : Behaviour
{
    public SceneObject? Target;
    public Transform? Part;
    public Receiver? Partner;
    public SceneObject? Outside;
    public List<Transform> Parts = new();
    public float[] Numbers = { 1, 2 };
    public Material Paint = new(Color.Red);
}

public class SceneTests
{
    [Fact]
    public void NamedMessagesReachEveryComponentWithOrWithoutArgument()
    {
        SceneObject o = null!;
        var e = Fixture.Engine(s =>
        {
            o = s.CreateObject("o");
            o.AddComponent<Receiver>();
            o.AddComponent<Receiver>().Enabled = false;   // disabled ones get messages too
            o.AddComponent<Linker>();                     // no receiver: fine
        });
        // Both receivers get the two messages, including the disabled one. A name that nobody
        // handles is neither an error nor a warning.
        o.SendMessage("OnDeath");
        o.SendMessage("Hurt", 5f);
        o.SendMessage("NobodyHasThis");
        foreach (var r in o.GetComponents<Receiver>()) Assert.Equal(new[] { "OnDeath", "Hurt 5" }, r.Got);
        Assert.Equal(0, e.Log.ErrorCount + e.Log.WarningCount);
        // Deactivating the object, unlike disabling a component, stops delivery: the count stays
        // at the 2 messages from before.
        o.SetActive(false);
        o.SendMessage("OnDeath");
        Assert.Equal(2, o.GetComponent<Receiver>()!.Got.Count);
    }

    [Theory]
    [InlineData("Hurt", 2.5f, "Hurt 2.5")]                  // value-type argument
    [InlineData("Hurt", null, "")]                          // no argument for a value type: not called
    [InlineData("Greet", "hi", "Greet hi")]
    [InlineData("Greet", null, "Greet null")]               // no argument for a reference type: null
    [InlineData("Heal", 3, "Heal")]                         // wrong type: the parameterless overload
    [InlineData("Heal", 4f, "Heal 4")]
    [InlineData("Count", null, "Count")]                    // a result is dropped
    [InlineData("Hidden", null, "Hidden")]                  // private, in the base type
    public void NamedMessagesPickTheOverloadTheArgumentFits(string method, object? argument, string expected)
    {
        SceneObject o = null!;
        var e = Fixture.Engine(s => (o = s.CreateObject("o")).AddComponent<PickyReceiver>());
        o.SendMessage(method, argument);
        // Sending twice makes a cached lookup give the same choice as the first one. A wrong cache
        // entry would show up as a missing or different second record.
        o.SendMessage(method, argument);    // the second delivery goes through the cached receiver
        var got = o.GetComponent<PickyReceiver>()!.Got;
        // An empty expectation means the method must not run at all, as for "Hurt" without its
        // float. Otherwise the same record must appear twice, once per delivery.
        Assert.Equal(expected == "" ? Array.Empty<string>() : new[] { expected, expected }, got);
        Assert.Equal(0, e.Log.ErrorCount);
    }

    [Fact]
    public void AMessageThatThrowsIsReportedWithItsNameAndTheSenderGoesOn()
    {
        SceneObject o = null!;
        var e = Fixture.Engine(s => (o = s.CreateObject("o")).AddComponent<PickyReceiver>());
        // The exception must not escape from SendMessage, or the test would end here. It is
        // counted by the engine and logged with the type and method that threw.
        o.SendMessage("Boom");
        Assert.Equal(1, e.ExceptionCount);
        Assert.Contains(e.Log.Entries, x => x.Level == LogLevel.Error && x.Text.Contains("PickyReceiver.Boom threw InvalidOperationException"));
    }

    [Fact]
    public void DestroyTakesEffectAtTheEndOfTheFrameAndEveryHolderSeesItGone()
    {
        SceneObject parent = null!, child = null!;
        Receiver r = null!;
        var e = Fixture.Engine(s =>
        {
            parent = s.CreateObject("parent");
            child = parent.CreateChild("child");
            r = child.AddComponent<Receiver>();
        });
        e.Destroy(parent);
        // Destroy only marks the object, so code later in the same frame can still use it. After
        // the frame the child and its component are gone along with the parent.
        Assert.True(child.Exists());
        e.Frame(0.01f);
        Assert.False(parent.Exists());
        Assert.False(child.Exists());
        Assert.False(r.Exists());
        Assert.Null(e.Find("child"));
        SceneObject? nothing = null;
        // Exists is called on a null reference and must answer false rather than throw, so callers
        // need no null check of their own.
        Assert.False(nothing.Exists());

        var late = e.ActiveScene.CreateObject("late");
        // The delay is 0.5 s. Twenty frames of 0.02 s reach 0.4 s, so the object is still there;
        // ten more reach 0.6 s, and it is gone.
        e.Destroy(late, 0.5f);
        e.Frames(20, 0.02f);
        Assert.True(late.Exists());
        e.Frames(10, 0.02f);
        Assert.False(late.Exists());
    }

    [Fact]
    public void SpawningClonesTheSubtreeAndPointsInsideReferencesAtTheClone()
    {
        SceneObject template = null!, outside = null!;
        var e = Fixture.Engine(s =>
        {
            outside = s.CreateObject("outside");
            template = s.CreateObject("soldier");
            // The template is also inactive, which lets the test show that the clone comes out
            // active while the template keeps its state.
            template.IsTemplate = true;
            template.SetActive(false);
            var arm = template.CreateChild("arm", new Vector3(1, 0, 0));
            var l = template.AddComponent<Linker>();
            l.Target = template;
            l.Part = arm.Transform;
            l.Partner = arm.AddComponent<Receiver>();
            l.Outside = outside;
            l.Parts.Add(arm.Transform);
        });
        // The position applies to the clone's root, and the arm keeps its local offset: 10 + 1 =
        // 11 on x, as checked below.
        var clone = e.Instantiate(template, new Vector3(10, 0, 0), Quaternion.Identity);
        Assert.True(clone.ActiveSelf);
        var cl = clone.GetComponent<Linker>()!;
        var tl = template.GetComponent<Linker>()!;
        // References into the template's subtree must point at the matching parts of the clone.
        // Left as they were, a spawned soldier would act on its template.
        Assert.Same(clone, cl.Target);
        Assert.Same(clone.Transform.Find("arm"), cl.Part);
        Assert.Same(clone.Transform.Find("arm")!.Owner.GetComponent<Receiver>(), cl.Partner);
        // A target outside the cloned subtree has no counterpart in the clone, so the reference is
        // kept as it is.
        Assert.Same(outside, cl.Outside);
        Assert.Same(cl.Part, cl.Parts[0]);
        // Lists, arrays and materials must be separate instances. If they were shared, changing
        // one clone, as with the blue paint below, would change the template too.
        Assert.NotSame(tl.Parts, cl.Parts);
        Assert.NotSame(tl.Numbers, cl.Numbers);
        Assert.NotSame(tl.Paint, cl.Paint);
        cl.Paint.Color = Color.Blue;
        Assert.Equal(Color.Red, tl.Paint.Color);
        Assert.Equal(new Vector3(11, 0, 0), clone.Transform.Find("arm")!.Position);
        Assert.False(template.ActiveSelf);
    }

    [Fact]
    public void ASceneLoadReplacesEverythingAtTheEndOfTheFrame()
    {
        // This test provokes errors on purpose and counts them, so it has its own captured log.
        var log = new Log { WriteToConsole = false, Capture = true };
        var catalogue = new SceneCatalogue()
            .Add("one", s => s.CreateObject("in one").AddComponent<Receiver>())
            .Add("two", s => s.CreateObject("in two"));
        var e = new Engine(new EngineOptions { Catalogue = catalogue, Log = log });
        e.LoadNow("one");
        var old = e.Find("in one")!;
        var d = old.AddComponent<Delayed>();
        // Still pending when the scene is replaced. The load must drop it, or the call would later
        // arrive at an object that no longer exists.
        d.Invoke("Ping", 0.5f);
        e.Scenes.LoadScene("two");
        Assert.Equal("one", e.Scenes.ActiveSceneName);
        e.Frame(0.01f);
        Assert.Equal("two", e.Scenes.ActiveSceneName);
        Assert.Equal(1, e.Scenes.ActiveSceneBuildIndex);
        Assert.False(old.Exists());
        Assert.NotNull(e.Find("in two"));
        Assert.Equal(0, e.PendingDelayedCalls);

        // An unknown name and an index beyond the two entries each log one error and leave the
        // current scene running.
        e.Scenes.LoadScene("three");
        e.Scenes.LoadScene(7);
        e.Frame(0.01f);
        Assert.Equal("two", e.Scenes.ActiveSceneName);
        Assert.Equal(2, log.ErrorCount);

        var load = e.Scenes.LoadSceneAsync("one")!;
        int frames = 0;
        // The limit of 10 frames turns a load that never finishes into a failed assertion instead
        // of an endless loop. Progress must stay below 1 until the load is done.
        while (!load.IsDone && frames < 10) { Assert.True(load.Progress < 1f); e.Frame(0.01f); frames++; }
        Assert.True(load.IsDone);
        Assert.Equal("one", e.Scenes.ActiveSceneName);
    }

    [Fact]
    public void FindingByNameTagAndType()
    {
        var e = Fixture.Engine(s =>
        {
            var a = s.CreateObject("hero");
            a.Tag = "Player";
            a.CreateChild("hand").AddComponent<Receiver>();
            // Has the same tag as the hero but is inactive, so the single match for the tag and
            // the null result for its name show that searches skip inactive objects.
            var hidden = s.CreateObject("hidden");
            hidden.Tag = "Player";
            hidden.SetActive(false);
        });
        Assert.Equal("hero", e.FindWithTag("Player")!.Name);
        Assert.Single(e.FindAllWithTag("Player"));
        Assert.Null(e.Find("hidden"));
        // A slash walks down the hierarchy, here to the child "hand" of the root "hero".
        Assert.NotNull(e.Find("hero/hand"));
        Assert.NotNull(e.Find("hero")!.GetComponentInChildren<Receiver>());
        Assert.NotNull(e.FindComponent<Receiver>());
    }
}

public class TransformTests
{
    static Transform Make(out Engine e)
    {
        SceneObject o = null!;
        e = Fixture.Engine(s => o = s.CreateObject("o"));
        return o.Transform;
    }

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]      // a heading of 90 faces +x
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(90, 0, 0, 0, -1, 0)]     // pitching down by 90 looks down
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void EulerAnglesFollowTheWorldConventions(float x, float y, float z, float fx, float fy, float fz)
    {
        // With no rotation, forward is +z. The four rows turn that vector, and the signs fix the
        // direction of rotation: positive heading goes towards +x, positive pitch goes down.
        var t = Make(out _);
        t.EulerAngles = new Vector3(x, y, z);
        var f = t.Forward;
        Assert.Equal(fx, f.X, 4);
        Assert.Equal(fy, f.Y, 4);
        Assert.Equal(fz, f.Z, 4);
    }

    [Fact]
    public void EulerAnglesRoundTrip()
    {
        var t = Make(out _);
        // All three angles are non-zero, so swapping the order of rotations in one direction only
        // would change the result. The pitch stays away from 90 degrees, where heading and roll
        // can't be told apart.
        var angles = new Vector3(30, 120, 15);
        t.EulerAngles = angles;
        var back = t.EulerAngles;
        Assert.Equal(angles.X, back.X, 3);
        Assert.Equal(angles.Y, back.Y, 3);
        Assert.Equal(angles.Z, back.Z, 3);
    }

    [Fact]
    public void ParentingKeepsTheWorldPoseAndChildrenFollow()
    {
        var t = Make(out var e);
        var parent = e.ActiveScene.CreateObject("parent").Transform;
        parent.Position = new Vector3(5, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        // Set before parenting, so this is a world position. SetParent must then work out a local
        // pose that leaves the object where it stands.
        t.Position = new Vector3(5, 0, 2);
        t.SetParent(parent);
        Assert.Equal(new Vector3(5, 0, 2), Round(t.Position));
        Assert.Equal(-2f, t.LocalPosition.X, 4);      // 2 m ahead in world z is 2 m to the parent's left
        parent.Translate(0, 0, 1);                    // forward in its own axes = +x in the world
        Assert.Equal(6f, t.Position.X, 4);
        Assert.Equal(new Vector3(0, 0, 1), Round(parent.InverseTransformDirection(new Vector3(1, 0, 0))));
        // The object now stands at (6, 0, 2), so the target lies straight ahead in world z. LookAt
        // must cancel the parent's turn of 90 degrees for forward to come out as world z.
        t.LookAt(new Vector3(6, 0, 10));
        Assert.Equal(0f, Vector3.Distance(Vector3.UnitZ, t.Forward), 3);
        // A parented object must leave the scene's list of roots, or it would be reachable both
        // there and through its parent.
        Assert.DoesNotContain(t.Owner, e.ActiveScene.Roots);
    }

    /// <summary>
    /// Rotations leave tiny float errors, while Vector3 equality is exact, so values are rounded
    /// before they are compared.
    /// </summary>
    static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));
}
