/*
 * Checks when and how a finished path search reaches the code that asked for it. Most tests build
 * a NavigationSystem over the wall level, start requests, wait in Idle until the searches end,
 * then call DeliverCompletions and look at what the callbacks recorded. Waiting before delivering
 * matters, because otherwise the outcome would depend on how fast the searches ran. The two
 * lockstep tests leave the wait out and count delivery points instead. The last two tests drive a
 * Seeker component through HeadlessHost, where stepping a frame takes the place of the explicit
 * delivery call.
 */
using Skirmish.Engine.Navigation;

namespace Skirmish.Engine.Tests.Navigation;

public class NavDeliveryTests
{
    /// <summary>
    /// The straight line between these points crosses the wall at x = 0, so a path has to go round
    /// one of its ends at z = 12 or z = -12.
    /// </summary>
    static readonly Vector3 West = new(-10, 0, 0), East = new(10, 0, 0);

    /// <summary>Waits until every search has finished; a search that never finishes fails the test.</summary>
    static void Idle(NavigationSystem nav) => Assert.True(nav.WaitForIdle(TimeSpan.FromSeconds(10)), "the path searches did not finish within 10 s");

    [Fact]
    public void CompletionsArriveOnlyAtTheDeliveryPointOnTheCallingThread()
    {
        var nav = NavFixtures.System(NavFixtures.Infantry(NavFixtures.WallLevel()));
        var r = nav.CreateRequester();
        int calls = 0, thread = -1;
        r.StartPath(West, East, p => { calls++; thread = Environment.CurrentManagedThreadId; });
        Assert.False(r.IsDone());
        Idle(nav);
        // The search is over, but nothing is handed over until the delivery point.
        Assert.Equal(0, calls);
        Assert.False(r.IsDone());

        nav.DeliverCompletions();
        Assert.Equal(1, calls);
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        Assert.True(r.IsDone());
        Assert.False(r.lastPath!.error);
        // A second delivery with nothing outstanding must not repeat the callback.
        nav.DeliverCompletions();
        Assert.Equal(1, calls);
    }

    [Fact]
    public void FailedRequestIsAlsoDeliveredLater()
    {
        // With no graphs at all the request can only fail. The null check straight after StartPath
        // shows that even this failure is not reported from inside the call.
        var nav = NavFixtures.System();
        var r = nav.CreateRequester();
        NavPath? got = null;
        r.StartPath(West, East, p => got = p);
        Assert.Null(got);
        Idle(nav);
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
        // Runs the opposite way, so the last point's X tells whose path arrived: this one ends at
        // West, giving "second -10".
        r.StartPath(East, West, p => seen.Add("second " + p.vectorPath[^1].X));
        Idle(nav);
        nav.DeliverCompletions();
        Assert.Equal(new[] { "second -10" }, seen);

        r.StartPath(West, East, _ => seen.Add("third"));
        r.CancelCurrentPathRequest();
        // Cancelling makes the requester done at once, without a delivery.
        Assert.True(r.IsDone());
        Idle(nav);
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
        Idle(nav);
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
            // A copy for each round: the lambdas run after the loop, when a captured i would read
            // 5 in all of them.
            int k = i;
            // Longer searches first, so finishing order would differ from request order.
            requesters[i].StartPath(new Vector3(-15 + i * 2, 0, 0), East, _ => order.Add(k));
        }
        // There is no Idle here on purpose. The first delivery must hand over nothing even if
        // searches have finished, and the second must hand over all five even if some were still
        // running.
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
            // Writes every node, so a call also clears what the one before it set. With north
            // true, nodes at z > 0 cost extra and the rest 0; with north false it is the reverse,
            // and z = 0 counts as south.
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
            // A path round the north end passes beyond z = 12, while one round the south end never
            // rises above the z = 0 of its end points, so 5 separates them.
            sides.Add(got.vectorPath.Max(p => p.Z) > 5f);
        }
        // Even rounds penalise the north and must go south (false), odd rounds the reverse. A
        // search that saw the later change would flip its entry.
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
        Idle(nav);
        // Capturing starts after the searches are over, so the logged "boom" comes from the
        // delivery.
        using var log = Log.CaptureLines();
        nav.DeliverCompletions();
        Assert.True(bGot);
        Assert.True(log.Contains("boom"));
    }

    /// <summary>Asks for a path when it starts and records when the answer comes, and in which step.</summary>
    sealed class Walker : Behaviour
    {
        public readonly List<string> journal = new();
        /// <summary>
        /// Names the step that is running and is empty between steps. The path callback reads it on
        /// arrival, so an empty value in the journal means delivery happened outside Start and
        /// Update.
        /// </summary>
        public string step = "";
        public bool searchDoneInUpdate;
        Seeker seeker = null!;

        public override void Start()
        {
            seeker = GetComponent<Seeker>()!;
            step = "Start";
            seeker.StartPath(West, East, p => journal.Add($"path {Time.frameCount} in step '{step}' error={p.error}"));
            step = "";
        }

        public override void Update()
        {
            step = "Update";
            // The search is over before this step ends: a delivery at any point after it shows.
            searchDoneInUpdate = Runtime.Current.navigation.WaitForIdle(TimeSpan.FromSeconds(10));
            step = "";
        }
    }

    [Fact]
    public void SeekerPathArrivesInTheFrameOfTheSearchButOutsideComponentSteps()
    {
        var host = new HeadlessHost();
        host.runtime.navigation.SetGraphs(new[] { NavFixtures.Infantry(NavFixtures.WallLevel()) });
        var go = new GameObject("soldier");
        go.AddComponent<Seeker>();
        var w = go.AddComponent<Walker>();
        host.Step();
        Assert.True(w.searchDoneInUpdate, "the path search did not finish within 10 s");
        Assert.Equal(new[] { $"path {Time.frameCount} in step '' error=False" }, w.journal);
        // Two more frames show that the path is not delivered again.
        host.Step(2);
        Assert.Single(w.journal);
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
        // Nothing has been delivered yet, so the request is still outstanding when its owner goes
        // away.
        if (destroy) Object.DestroyImmediate(go);
        else go.SetActive(false);
        // Lets the search end first, so that the following frames would deliver its result if the
        // request had survived.
        Idle(host.runtime.navigation);
        host.Step(2);
        Assert.Equal(0, calls);
        Assert.True(seeker.IsDone());
    }
}
