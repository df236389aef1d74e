using Skirmish.Engine.Navigation;

namespace Skirmish.Engine.Tests.Navigation;

public class NavDeliveryTests
{
    static readonly Vector3 West = new(-10, 0, 0), East = new(10, 0, 0);

    [Fact]
    public void CompletionsArriveOnlyAtTheDeliveryPointOnTheCallingThread()
    {
        var nav = NavFixtures.System(NavFixtures.Infantry(NavFixtures.WallLevel()));
        var r = nav.CreateRequester();
        int calls = 0, thread = -1;
        r.StartPath(West, East, p => { calls++; thread = Environment.CurrentManagedThreadId; });
        Assert.False(r.IsDone());
        Assert.True(nav.WaitForIdle(TimeSpan.FromSeconds(10)));
        // The search is over, but nothing is handed over until the delivery point.
        Assert.Equal(0, calls);
        Assert.False(r.IsDone());

        nav.DeliverCompletions();
        Assert.Equal(1, calls);
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        Assert.True(r.IsDone());
        Assert.False(r.lastPath!.error);
        nav.DeliverCompletions();
        Assert.Equal(1, calls);
    }

    [Fact]
    public void FailedRequestIsAlsoDeliveredLater()
    {
        var nav = NavFixtures.System();
        var r = nav.CreateRequester();
        NavPath? got = null;
        r.StartPath(West, East, p => got = p);
        Assert.Null(got);
        nav.WaitForIdle(TimeSpan.FromSeconds(10));
        Assert.Null(got);
        nav.DeliverCompletions();
        Assert.True(got!.error);
    }

    [Fact]
    public void NewRequestReplacesTheOutstandingOneAndCancelDropsIt()
    {
        var nav = NavFixtures.System(NavFixtures.Infantry(NavFixtures.WallLevel()));
        var r = nav.CreateRequester();
        var seen = new List<string>();
        r.StartPath(West, East, _ => seen.Add("first"));
        r.StartPath(East, West, p => seen.Add("second " + p.vectorPath[^1].X));
        nav.WaitForIdle(TimeSpan.FromSeconds(10));
        nav.DeliverCompletions();
        Assert.Equal(new[] { "second -10" }, seen);

        r.StartPath(West, East, _ => seen.Add("third"));
        r.CancelCurrentPathRequest();
        Assert.True(r.IsDone());
        nav.WaitForIdle(TimeSpan.FromSeconds(10));
        nav.DeliverCompletions();
        Assert.Single(seen);
    }

    [Fact]
    public void RequesterCallbackIsUsedWhenTheRequestNamesNone()
    {
        var nav = NavFixtures.System(NavFixtures.Infantry(NavFixtures.WallLevel()));
        var r = nav.CreateRequester();
        int calls = 0;
        r.pathCallback = _ => calls++;
        r.StartPath(West, East);
        nav.WaitForIdle(TimeSpan.FromSeconds(10));
        nav.DeliverCompletions();
        Assert.Equal(1, calls);
    }

    [Fact]
    public void LockstepDeliversAtTheSecondDeliveryPointInRequestOrder()
    {
        var nav = NavFixtures.System(NavFixtures.Infantry(NavFixtures.WallLevel()));
        nav.lockstepDelivery = true;
        var order = new List<int>();
        var requesters = Enumerable.Range(0, 5).Select(_ => nav.CreateRequester()).ToArray();
        for (int i = 0; i < 5; i++)
        {
            int k = i;
            // Longer searches first, so finishing order would differ from request order.
            requesters[i].StartPath(new Vector3(-15 + i * 2, 0, 0), East, _ => order.Add(k));
        }
        nav.DeliverCompletions();
        Assert.Empty(order);
        nav.DeliverCompletions();
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, order);
    }

    [Fact]
    public void LockstepSearchSeesPenaltiesAsTheyWereWhenItWasAskedFor()
    {
        var g = NavFixtures.Infantry(NavFixtures.WallLevel());
        var nav = NavFixtures.System(g);
        nav.lockstepDelivery = true;
        // Heavy penalties on one side of the wall send the path round the other side.
        void Penalise(bool north)
        {
            foreach (var n in g.Nodes) n.Penalty = (n.position.Z > 0) == north ? 1_000_000u : 0u;
        }
        var sides = new List<bool>();
        for (int i = 0; i < 20; i++)
        {
            bool north = i % 2 == 0;
            Penalise(north);
            var r = nav.CreateRequester();
            NavPath? got = null;
            r.StartPath(West, East, p => got = p);
            // Changed while the search may still be running: it must not see this.
            Penalise(!north);
            nav.DeliverCompletions();
            nav.DeliverCompletions();
            Assert.False(got!.error);
            sides.Add(got.vectorPath.Max(p => p.Z) > 5f);
        }
        Assert.Equal(Enumerable.Range(0, 20).Select(i => i % 2 != 0), sides);
    }

    [Fact]
    public void ThrowingCallbackIsLoggedAndOthersStillArrive()
    {
        var nav = NavFixtures.System(NavFixtures.Infantry(NavFixtures.WallLevel()));
        var a = nav.CreateRequester();
        var b = nav.CreateRequester();
        bool bGot = false;
        a.StartPath(West, East, _ => throw new InvalidOperationException("boom"));
        b.StartPath(East, West, _ => bGot = true);
        nav.WaitForIdle(TimeSpan.FromSeconds(10));
        using var log = Log.CaptureLines();
        nav.DeliverCompletions();
        Assert.True(bGot);
        Assert.True(log.Contains("boom"));
    }

    /// <summary>Asks for a path in Update and records when the answer comes.</summary>
    sealed class Walker : Behaviour
    {
        public readonly List<string> journal = new();
        public bool inUpdate;
        Seeker seeker = null!;

        public override void Start()
        {
            seeker = GetComponent<Seeker>()!;
            seeker.StartPath(West, East, p => journal.Add($"path {Time.frameCount} inUpdate={inUpdate} error={p.error}"));
        }

        public override void Update()
        {
            inUpdate = true;
            // Give the worker time, so a delivery inside a step would show.
            Thread.Sleep(5);
            inUpdate = false;
        }
    }

    [Fact]
    public void SeekerPathArrivesDuringTheFrameButOutsideComponentSteps()
    {
        var host = new HeadlessHost();
        host.runtime.navigation.SetGraphs(new[] { NavFixtures.Infantry(NavFixtures.WallLevel()) });
        var go = new GameObject("soldier");
        go.AddComponent<Seeker>();
        var w = go.AddComponent<Walker>();
        host.Step(3);
        Assert.Single(w.journal);
        Assert.Contains("inUpdate=False error=False", w.journal[0]);
        Assert.False(go.GetComponent<Seeker>()!.GetCurrentPath()!.error);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DeactivatingOrDestroyingTheSeekerDropsItsRequest(bool destroy)
    {
        var host = new HeadlessHost();
        host.runtime.navigation.SetGraphs(new[] { NavFixtures.Infantry(NavFixtures.WallLevel()) });
        var go = new GameObject("soldier");
        var seeker = go.AddComponent<Seeker>();
        int calls = 0;
        seeker.StartPath(West, East, _ => calls++);
        if (destroy) Object.DestroyImmediate(go);
        else go.SetActive(false);
        host.runtime.navigation.WaitForIdle(TimeSpan.FromSeconds(10));
        host.Step(2);
        Assert.Equal(0, calls);
        Assert.True(seeker.IsDone());
    }
}
