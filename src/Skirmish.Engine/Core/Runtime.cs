using Skirmish.Engine.Navigation;

namespace Skirmish.Engine;

/// <summary>
/// One running engine: the scene, the clock, the subsystems and the frame loop. Game code reaches it
/// through the static facades (Time, Physics, Input, ...), which read <see cref="Current"/>.
/// Everything here runs on one thread; tests make a fresh runtime per case.
/// </summary>
/// <summary>The parts of a frame, in order, for time accounting.</summary>
public enum FramePhase { Fixed, Update, Routines, Animation, LateUpdate, Draw, EndOfFrame, Count }

public sealed partial class Runtime
{
    [ThreadStatic] static Runtime? threadCurrent;
    static Runtime? globalCurrent;

    /// <summary>The engine of the calling thread (falls back to the last one made).</summary>
    public static Runtime Current
    {
        get => threadCurrent ?? globalCurrent ?? (globalCurrent = new Runtime());
    }

    /// <summary>The engine of the calling thread, or none when no engine was made yet.</summary>
    internal static Runtime? CurrentOrNone => threadCurrent ?? globalCurrent;

    // ---- clock ----
    internal double time, fixedTime, realTime;
    internal float deltaTime, unscaledDeltaTime, fixedDeltaTime = 1f / 60f, timeScale = 1f, maximumDeltaTime = 1f / 3f;
    internal int frameCount;
    internal bool inFixedStep;
    double fixedAccumulator;
    internal float deltaTimeForInvoke => inFixedStep ? fixedDeltaTime : Math.Max(deltaTime, 1e-4f);

    // ---- scene ----
    internal int buildDepth;
    internal readonly List<GameObject> sceneObjects = new();
    readonly List<Behaviour?> behaviours = new();
    int behaviourHoles;
    // The behaviours each per-frame step reaches: only those whose type has that step, in registration order
    // (destroyed ones are skipped and leave when the main list is compacted).
    readonly List<Behaviour> fixedUpdaters = new(), updaters = new(), lateUpdaters = new();
    internal readonly List<Behaviour> overlayDrawers = new();
    readonly List<Behaviour> unstarted = new();
    /// <summary>Set when a behaviour not started yet is registered or comes to life: the start pass has work.</summary>
    internal bool startsPending;
    readonly List<(Object obj, double due)> destroyQueue = new();
    internal readonly Scheduler scheduler;
    internal Scene activeScene = new("", -1);
    int pendingSceneIndex = -1;
    string? pendingSceneName;

    // ---- subsystems ----
    public readonly EngineRandom random = new(1);
    public readonly PhysicsWorld physics;
    public readonly AnimationSystem animation;
    public readonly AudioSystem audio;
    public readonly RenderSystem render;
    public readonly UiSystem ui;
    public readonly InputState input;
    public readonly NavigationSystem navigation;

    /// <summary>Exceptions caught inside component callbacks since start.</summary>
    public int exceptionCount { get; private set; }

    public Runtime()
    {
        scheduler = new Scheduler(this);
        physics = new PhysicsWorld(this);
        animation = new AnimationSystem(this);
        audio = new AudioSystem(this);
        render = new RenderSystem(this);
        ui = new UiSystem(this);
        input = new InputState(this);
        navigation = new NavigationSystem();
        MakeCurrent();
    }

    /// <summary>Makes this engine the one the static facades use (on this thread and as fallback).</summary>
    public void MakeCurrent()
    {
        threadCurrent = this;
        globalCurrent = this;
    }

    /// <summary>Game seconds since start (scaled time).</summary>
    public double gameTime => time;
    public int frame => frameCount;
    public int RoutineCount => scheduler.RoutineCount;
    public int InvokeCount => scheduler.InvokeCount;
    public int BehaviourCount => behaviours.Count - behaviourHoles;
    public int ObjectCount => sceneObjects.Count;

    /// <summary>
    /// One frame, in this order: input; as many fixed steps as the accumulated time asks for (FixedUpdate,
    /// the physics step with its collision notices, routines waiting for a physics step); Update; routines
    /// and delayed calls; navigation results; animation and the IK pass; LateUpdate (after cameras move);
    /// audio; drawing and the overlay; end of frame (routines waiting for it, deferred destroys, scene loads).
    /// </summary>
    public void Frame(float realDelta)
    {
        MakeCurrent();
        frameCount++;
        realTime += realDelta;
        unscaledDeltaTime = realDelta;
        deltaTime = Math.Min(realDelta, maximumDeltaTime) * timeScale;
        time += deltaTime;

        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        input.BeginFrame();
        ui.ProcessPointer();

        fixedAccumulator += deltaTime;
        int steps = 0;
        while (fixedAccumulator >= fixedDeltaTime - 1e-9 && fixedDeltaTime > 0f)
        {
            fixedAccumulator -= fixedDeltaTime;
            if (++steps > 10) { fixedAccumulator = 0; break; }
            FixedStep();
        }
        Mark(FramePhase.Fixed, ref t0);

        RunStarts();
        ForEachLive(updaters, static b => b.Update());
        Mark(FramePhase.Update, ref t0);
        scheduler.RunInvokes();
        scheduler.Resume(WaitKind.NextFrame);
        navigation.DeliverCompletions();
        Mark(FramePhase.Routines, ref t0);
        animation.Evaluate(deltaTime);
        Mark(FramePhase.Animation, ref t0);
        ForEachLive(lateUpdaters, static b => b.LateUpdate());
        audio.Update(unscaledDeltaTime);
        Mark(FramePhase.LateUpdate, ref t0);
        render.Draw();
        input.EndFrame();
        Mark(FramePhase.Draw, ref t0);

        scheduler.Resume(WaitKind.EndOfFrame);
        ProcessDestroys();
        ProcessSceneLoad();
        Mark(FramePhase.EndOfFrame, ref t0);
    }

    /// <summary>Where frame time goes: accumulated seconds per phase since start (for benchmarks).</summary>
    public readonly double[] phaseSeconds = new double[(int)FramePhase.Count];

    /// <summary>Seconds spent in the physics step itself (inside the fixed phase).</summary>
    public double physicsSeconds;

    void Mark(FramePhase phase, ref long t0)
    {
        long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        phaseSeconds[(int)phase] += (t1 - t0) / (double)System.Diagnostics.Stopwatch.Frequency;
        t0 = t1;
    }

    void FixedStep()
    {
        inFixedStep = true;
        fixedTime += fixedDeltaTime;
        try
        {
            RunStarts();
            ForEachLive(fixedUpdaters, static b => b.FixedUpdate());
            long p0 = System.Diagnostics.Stopwatch.GetTimestamp();
            physics.Simulate(fixedDeltaTime);
            physicsSeconds += (System.Diagnostics.Stopwatch.GetTimestamp() - p0) / (double)System.Diagnostics.Stopwatch.Frequency;
            scheduler.Resume(WaitKind.FixedStep);
        }
        finally { inFixedStep = false; }
    }

    void RunStarts()
    {
        // Only behaviours not started yet are looked at, in the order they came; those that come meanwhile wait.
        // None of them can start before one comes to life.
        if (!startsPending) return;
        startsPending = false;
        int n = unstarted.Count, w = 0;
        for (int i = 0; i < n; i++)
        {
            var b = unstarted[i];
            if (b.destroyed || b.listIndex < 0) continue;
            if (b.started || !b.live) { unstarted[w++] = b; continue; }
            b.started = true;
            try { b.Start(); } catch (Exception ex) { ReportException(b, ex); }
        }
        // Keep the ones still waiting, then those registered during the pass.
        for (int i = n; i < unstarted.Count; i++) unstarted[w++] = unstarted[i];
        unstarted.RemoveRange(w, unstarted.Count - w);
    }

    /// <summary>Calls a step on every live, started behaviour of a list; behaviours added meanwhile wait for the next frame.</summary>
    internal void ForEachLive(List<Behaviour> list, Action<Behaviour> step)
    {
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var b = list[i];
            if (!b.live || !b.started || b.destroyed) continue;
            try { step(b); } catch (Exception ex) { ReportException(b, ex); }
        }
    }

    internal void RegisterBehaviour(Behaviour b)
    {
        if (b.listIndex >= 0) return;
        b.listIndex = behaviours.Count;
        behaviours.Add(b);
        if (!b.started) { unstarted.Add(b); startsPending = true; }
        var steps = BehaviourSteps.Of(b.GetType());
        if ((steps & StepKinds.Fixed) != 0) fixedUpdaters.Add(b);
        if ((steps & StepKinds.Update) != 0) updaters.Add(b);
        if ((steps & StepKinds.Late) != 0) lateUpdaters.Add(b);
        if ((steps & StepKinds.Overlay) != 0) overlayDrawers.Add(b);
    }

    internal void Guard(Component c, System.Action a)
    {
        try { a(); }
        catch (Exception ex) { ReportException(c, ex); }
    }

    internal void ReportException(Object? where, Exception ex)
    {
        if (ex is System.Reflection.TargetInvocationException { InnerException: not null } tie) ex = tie.InnerException!;
        exceptionCount++;
        Log.Write($"Exception in {where?.GetType().Name ?? "?"} on {(where is Component c && c.gameObjectValue != null ? c.gameObjectValue.name : where?.name)}: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
    }

    // ---- scene membership ----

    internal void AddToScene(GameObject root)
    {
        MarkInScene(root);
        root.transform.RefreshActiveInHierarchyForced();
    }

    void MarkInScene(GameObject go)
    {
        if (!go.inScene && !go.destroyed)
        {
            go.inScene = true;
            go.sceneListIndex = sceneObjects.Count;
            sceneObjects.Add(go);
        }
        foreach (var ch in go.transform.children) MarkInScene(ch.gameObject);
    }

    void RemoveFromScene(GameObject go)
    {
        if (go.sceneListIndex < 0) return;
        int i = go.sceneListIndex, last = sceneObjects.Count - 1;
        var moved = sceneObjects[last];
        sceneObjects[i] = moved;
        moved.sceneListIndex = i;
        sceneObjects.RemoveAt(last);
        go.sceneListIndex = -1;
        go.inScene = false;
    }

    internal List<GameObject>? collector;

    /// <summary>Runs a build function with object activation held back; returns every object it made.</summary>
    internal List<GameObject> CollectBuild(System.Action build, out Exception? error)
    {
        var outer = collector;
        var made = new List<GameObject>();
        collector = made;
        buildDepth++;
        error = null;
        try { build(); }
        catch (Exception ex) { error = ex; }
        finally { buildDepth--; collector = outer; }
        outer?.AddRange(made);
        return made;
    }

    /// <summary>Builds objects that never come to life and are never seen by scene queries (prototypes).</summary>
    internal T BuildPrototype<T>(Func<T> build)
    {
        var outer = collector;
        collector = null;
        buildDepth++;
        try { return build(); }
        finally { buildDepth--; collector = outer; }
    }

    /// <summary>Brings a detached tree into the scene: Awake and OnEnable for its active parts.</summary>
    public void Activate(GameObject root)
    {
        if (root.inScene || root.destroyed) return;
        AddToScene(root);
    }

    // ---- destruction ----

    internal void QueueDestroy(Object o, float delay)
    {
        if (o.destroyQueued && delay <= 0f)
        {
            for (int i = 0; i < destroyQueue.Count; i++)
                if (destroyQueue[i].obj == o) destroyQueue[i] = (o, Math.Min(destroyQueue[i].due, time));
            return;
        }
        o.destroyQueued = true;
        destroyQueue.Add((o, time + Math.Max(0f, delay)));
    }

    void ProcessDestroys()
    {
        if (destroyQueue.Count == 0) { CompactBehaviours(); return; }
        var due = new List<Object>();
        for (int i = destroyQueue.Count - 1; i >= 0; i--)
            if (destroyQueue[i].due <= time + 1e-9) { due.Add(destroyQueue[i].obj); destroyQueue.RemoveAt(i); }
        due.Reverse();
        foreach (var o in due) DestroyNow(o);
        CompactBehaviours();
    }

    internal void DestroyNow(Object o)
    {
        if (o.destroyed) return;
        switch (o)
        {
            case GameObject go: DestroyGameObject(go); break;
            case Transform t: DestroyGameObject(t.gameObject); break;
            case Component c: DestroyComponent(c); break;
        }
    }

    void DestroyGameObject(GameObject go)
    {
        if (go.destroyed) return;
        // Children first so that every component sees a consistent parent while it is disabled.
        foreach (var ch in go.transform.children.ToArray()) DestroyGameObject(ch.gameObject);
        go.activeInHierarchyValue = false;
        foreach (var c in go.components.ToArray()) DestroyComponent(c);
        go.destroyed = true;
        go.transform.parent?.children.Remove(go.transform);
        RemoveFromScene(go);
    }

    void DestroyComponent(Component c)
    {
        if (c.destroyed) return;
        bool wasAwake = c.awoken;
        if (c.live) { c.live = false; Guard(c, c.EngineDisable); }
        c.destroyed = true;
        if (wasAwake) Guard(c, c.EngineDestroy);
        if (c is Behaviour b && b.listIndex >= 0)
        {
            behaviours[b.listIndex] = null;
            b.listIndex = -1;
            behaviourHoles++;
        }
        if (c is not Transform) c.gameObjectValue.components.Remove(c);
    }

    void CompactBehaviours()
    {
        if (behaviourHoles < 64 && behaviourHoles * 4 < behaviours.Count) return;
        int w = 0;
        for (int r = 0; r < behaviours.Count; r++)
        {
            var b = behaviours[r];
            if (b == null) continue;
            b.listIndex = w;
            behaviours[w++] = b;
        }
        behaviours.RemoveRange(w, behaviours.Count - w);
        behaviourHoles = 0;
        foreach (var list in new[] { fixedUpdaters, updaters, lateUpdaters, overlayDrawers, unstarted })
            list.RemoveAll(static b => b.destroyed || b.listIndex < 0);
    }

    // ---- queries ----

    internal T? FindObjectOfType<T>() where T : class
    {
        foreach (var go in sceneObjects)
        {
            if (!go.activeInHierarchy) continue;
            var c = go.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal List<T> FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var r = new List<T>();
        foreach (var go in sceneObjects)
        {
            if (!includeInactive && !go.activeInHierarchy) continue;
            foreach (var c in go.components)
                if (c is T t && !c.destroyed && (includeInactive || c is not Behaviour bh || bh.enabled)) r.Add(t);
        }
        return r;
    }

    internal GameObject? FindByName(string n)
    {
        foreach (var go in sceneObjects) if (go.name == n && go.activeInHierarchy) return go;
        return null;
    }

    internal GameObject? FindByTag(string t)
    {
        foreach (var go in sceneObjects) if (go.tag == t && go.activeInHierarchy) return go;
        return null;
    }

    internal GameObject[] FindAllByTag(string t)
    {
        var r = new List<GameObject>();
        foreach (var go in sceneObjects) if (go.tag == t && go.activeInHierarchy) r.Add(go);
        return r.ToArray();
    }

    // ---- scenes ----

    internal void RequestLoad(int index, string? name)
    {
        pendingSceneIndex = index;
        pendingSceneName = name;
    }

    void ProcessSceneLoad()
    {
        if (pendingSceneIndex < 0 && pendingSceneName == null) return;
        int idx = pendingSceneName != null ? SceneManager.IndexOf(pendingSceneName) : pendingSceneIndex;
        pendingSceneIndex = -1;
        pendingSceneName = null;
        LoadSceneNow(idx);
    }

    /// <summary>Replaces the scene at once: everything not marked to survive goes, the scene's builder runs.</summary>
    public void LoadSceneNow(int index)
    {
        var def = SceneManager.Get(index);
        if (def == null) { Log.Write($"Scene {index} couldn't be loaded because it is not in the build list"); return; }
        foreach (var go in sceneObjects.ToArray())
            if (!go.destroyed && go.transform.parent == null && !go.survivesLoad) DestroyGameObject(go);
        foreach (var (obj, _) in destroyQueue) if (obj.destroyed) obj.destroyQueued = false;
        destroyQueue.RemoveAll(e => e.obj.destroyed);
        CompactBehaviours();
        var old = activeScene;
        activeScene = new Scene(def.name, index, def.kind);
        physics.OnSceneUnloaded();
        // A new scene starts with a free, visible pointer whatever the last one did (the one that locked it
        // is gone and can no longer free it); a scene that looks with the mouse takes it again.
        input.cursorLock = CursorLockMode.None;
        input.cursorVisible = true;
        SceneManager.RaiseUnloaded(old);
        var made = CollectBuild(def.build, out var ex);
        if (ex != null) ReportException(null, ex);
        foreach (var r in made) if (!r.destroyed && !r.inScene && r.transform.parent == null) AddToScene(r);
        SceneManager.RaiseLoaded(activeScene);
    }
}
