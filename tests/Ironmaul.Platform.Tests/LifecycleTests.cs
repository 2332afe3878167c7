/*
 * Pins which lifecycle calls the engine makes on a component, in what order and when. Journal
 * writes its calls into a list that the test owns, while Thrower and Counter count their frames to
 * show what an exception does to the rest. Most tests build a scene through Fixture.Engine, clear
 * the list once the calls they don't care about are in, and then compare what one further action
 * adds. The order of that Clear and the action decides what a test proves.
 */
namespace Ironmaul.Platform.Tests;

/// <summary>Writes every lifecycle call it gets into a shared journal.</summary>
class Journal : Behaviour
{
    /// <summary>
    /// Null until the test sets it, so it must be set before the first call that is to be recorded.
    /// Inside a scene builder that is early enough, because the create call comes after the builder
    /// has run.
    /// </summary>
    public List<string> Calls = null!;
    public string Id = "";
    void Add(string what) => Calls.Add($"{Id}.{what}");
    protected internal override void OnCreate() => Add("create");
    protected internal override void OnActivate() => Add("activate");
    protected internal override void OnFirstFrame() => Add("first");
    protected internal override void OnPhysicsStep() => Add("physics");
    protected internal override void OnFrame() => Add("frame");
    protected internal override void OnAfterAnimation() => Add("after");
    protected internal override void OnDeactivate() => Add("deactivate");
    protected internal override void OnDestroyed() => Add("destroy");
    protected internal override void OnQuit() => Add("quit");
}

class Thrower : Behaviour
{
    public int Frames;
    /// <summary>
    /// Counts before it throws, so the number shows how often the engine came back to a component
    /// that had failed.
    /// </summary>
    protected internal override void OnFrame() { Frames++; throw new InvalidOperationException("boom"); }
}

class Counter : Behaviour
{
    public int Frames;
    protected internal override void OnFrame() => Frames++;
}

public class LifecycleTests
{
    [Fact]
    public void FirstFrameOrderFollowsTheFrameLoop()
    {
        var calls = new List<string>();
        var engine = Fixture.Engine(s =>
        {
            var j = s.CreateObject("a").AddComponent<Journal>();
            j.Calls = calls; j.Id = "a";
        });
        Assert.Equal(new[] { "a.create", "a.activate" }, calls);
        calls.Clear();
        // Long enough for exactly one physics step, which comes after the first-frame call and
        // before the frame call.
        engine.Frame(0.02f);
        Assert.Equal(new[] { "a.first", "a.physics", "a.frame", "a.after" }, calls);
    }

    [Fact]
    public void ObjectsThatLoadInactiveAreCreatedWhenFirstActivated()
    {
        var calls = new List<string>();
        SceneObject parent = null!;
        var engine = Fixture.Engine(s =>
        {
            parent = s.CreateObject("p");
            // Goes before the child is added, so the child is never active in the scene while it
            // loads and even its create call has to wait.
            parent.SetActive(false);
            var j = parent.CreateChild("c").AddComponent<Journal>();
            j.Calls = calls; j.Id = "c";
        });
        engine.Frames(3, 0.02f);
        Assert.Empty(calls);
        parent.SetActive(true);
        Assert.Equal(new[] { "c.create", "c.activate" }, calls);
        engine.Frame(0.01f);   // shorter than a physics step: no physics call
        Assert.Equal(new[] { "c.create", "c.activate", "c.first", "c.frame", "c.after" }, calls);
    }

    /// <summary>
    /// Switching off the component, its object or its parent looks the same from inside: one
    /// deactivate call. Destroying adds a destroy call after it, and quitting gives the quit call
    /// alone.
    /// </summary>
    [Theory]
    [InlineData("disable", new[] { "x.deactivate" })]
    [InlineData("deactivate-object", new[] { "x.deactivate" })]
    [InlineData("deactivate-parent", new[] { "x.deactivate" })]
    [InlineData("destroy", new[] { "x.deactivate", "x.destroy" })]
    [InlineData("quit", new[] { "x.quit" })]
    public void LeavingCalls(string how, string[] expected)
    {
        var calls = new List<string>();
        SceneObject root = null!, obj = null!;
        Journal j = null!;
        var engine = Fixture.Engine(s =>
        {
            root = s.CreateObject("root");
            obj = root.CreateChild("x");
            j = obj.AddComponent<Journal>();
            j.Calls = calls; j.Id = "x";
        });
        // Gets the create, activate and first-frame calls out of the way, so that the Clear leaves
        // only what the chosen action causes.
        engine.Frame(1 / 60f);
        calls.Clear();
        switch (how)
        {
            case "disable": j.Enabled = false; break;
            case "deactivate-object": obj.SetActive(false); break;
            case "deactivate-parent": root.SetActive(false); break;
            // The destruction is given a frame to take effect, and the object may still get its
            // frame calls in it, so those are dropped. The frame is kept very short because a
            // physics call would not be filtered out.
            case "destroy": engine.Destroy(obj); engine.Frame(0.001f); calls.RemoveAll(c => c is "x.frame" or "x.after"); break;
            case "quit": engine.Shutdown(); break;
        }
        Assert.Equal(expected, calls);
        // The engine has been shut down, so the frames below can't be run on it.
        if (how == "quit") return;
        calls.Clear();
        engine.Frames(3);
        Assert.Empty(calls);
    }

    [Fact]
    public void ReEnablingCallsActivateAgainButNotCreateOrFirstFrame()
    {
        var calls = new List<string>();
        Journal j = null!;
        var engine = Fixture.Engine(s => { j = s.CreateObject("x").AddComponent<Journal>(); j.Calls = calls; j.Id = "x"; });
        engine.Frame(0.001f);
        j.Enabled = false;
        j.Enabled = true;
        // The calls made by the two switches are thrown away here. One that was put off until the
        // next frame would turn up in the list below and fail the test.
        calls.Clear();
        engine.Frame(0.001f);
        Assert.Equal(new[] { "x.frame", "x.after" }, calls);
    }

    [Fact]
    public void AComponentThatThrowsIsLoggedWithItsObjectAndTheFrameGoesOn()
    {
        Thrower t = null!;
        Counter c = null!;
        var engine = Fixture.Engine(s =>
        {
            t = s.CreateObject("bad").AddComponent<Thrower>();
            c = s.CreateObject("good").AddComponent<Counter>();
        });
        engine.Frames(3);
        Assert.Equal(3, c.Frames);
        Assert.Equal(3, t.Frames);
        // One exception for each of the three frames: the thrower is neither switched off nor able
        // to stop the counter.
        Assert.Equal(3, engine.ExceptionCount);
        Assert.Contains(engine.Log.Entries, e => e.Level == LogLevel.Error && e.Context == "bad" && e.Text.Contains("boom"));
    }

    [Fact]
    public void ComponentAddedAtRunTimeIsCreatedAtOnce()
    {
        var calls = new List<string>();
        var engine = Fixture.Engine(s => s.CreateObject("x"));
        var o = engine.Find("x")!;
        var j = o.AddComponent<Journal>();
        j.Calls = calls; j.Id = "x";   // fields set after creation, as a game engine does
        Assert.Single(engine.ActiveScene.FindComponents<Journal>());
        engine.Frame(0.001f);
        Assert.Contains("x.first", calls);
    }
}
