namespace Velmo.Engine;

/// <summary>
/// The scripts of one scene in creation order, and the dispatch of their frame hooks. Scripts added during a hook
/// wait for the next frame, and removed ones are skipped at once (see <see cref="SweptSet{T}"/>).
/// </summary>
internal sealed class ScriptList(Scene scene)
{
    private readonly SweptSet<SceneScript> all = new(scene.Sweep);
    private readonly List<SceneScript> pendingStart = [];

    /// <summary>While a scene is being built its scripts wait; the runtime wakes them together when it is complete.</summary>
    public bool Building { get; set; }

    public IEnumerable<SceneScript> All => all.Live;

    /// <summary>A script joins the scene: a new one, or one that has come with its object from another scene.</summary>
    public void Join(SceneScript script)
    {
        all.Add(script);
        if (script.Awoken && !script.Started) pendingStart.Add(script);
    }

    public void Leave(SceneScript script)
    {
        all.Remove(script);
        pendingStart.Remove(script);
    }

    /// <summary>A new script wakes at once when its object is active, unless the scene is still being built.</summary>
    public void WakeNew(SceneScript script)
    {
        if (!Building && script.Owner.ActiveInHierarchy) Wake(script);
    }

    /// <summary>Creation hooks of every active script, in hierarchy order, before any start hook runs.</summary>
    public void WakeAll()
    {
        Building = false;
        foreach (var root in scene.RootList.ToArray())
            foreach (var obj in root.SelfAndDescendants().ToArray())
                if (obj.ActiveInHierarchy) WakeObject(obj);
    }

    public void WakeObject(SceneObject obj)
    {
        if (Building) return;
        foreach (var c in obj.Components.ToArray())
            if (c is SceneScript s && !s.Awoken) Wake(s);
    }

    private void Wake(SceneScript script)
    {
        if (script.IsDestroyed || script.Awoken) return;
        script.Awoken = true;
        try { script.Awake(); }
        catch (Exception e) { scene.Runtime.Report(e, script, "creation"); }
        pendingStart.Add(script);
    }

    /// <summary>Start hooks of scripts woken since the last frame, once each, while enabled and active.</summary>
    public void RunStarts()
    {
        if (pendingStart.Count == 0) return;
        var batch = pendingStart.ToArray();
        pendingStart.Clear();
        foreach (var s in batch)
        {
            if (s.IsDestroyed || s.Started) continue;
            if (!s.IsLive) { pendingStart.Add(s); continue; }
            s.Started = true;
            try { s.Start(); }
            catch (Exception e) { scene.Runtime.Report(e, s, "start"); }
        }
    }

    public void RunUpdates()
    {
        for (int i = 0, n = all.Count; i < n; i++)
        {
            var s = all[i];
            if (s == null || !s.Started || !s.IsLive) continue;
            try { s.Update(); }
            catch (Exception e) { scene.Runtime.Report(e, s, "per-frame"); }
        }
    }

    public void RunLateUpdates()
    {
        for (int i = 0, n = all.Count; i < n; i++)
        {
            var s = all[i];
            if (s == null || !s.Started || !s.IsLive) continue;
            try { s.LateUpdate(); }
            catch (Exception e) { scene.Runtime.Report(e, s, "after-frame"); }
        }
    }

    /// <summary>Calls an event hook on every live script of an object.</summary>
    public static void Notify(SceneObject obj, string hook, Action<SceneScript> call) =>
        Notify(obj, hook, call, static (s, c) => c(s));

    /// <summary>Like the other overload, with an argument passed through so that a static lambda needs no closure.</summary>
    public static void Notify<T>(SceneObject obj, string hook, T arg, Action<SceneScript, T> call)
    {
        if (obj.IsDestroyed) return;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not SceneScript s || !s.IsLive) continue;
            try { call(s, arg); }
            catch (Exception e) { obj.Scene.Runtime.Report(e, s, hook); }
            // A hook that removed this or an earlier component shifted the list: step back so none is skipped.
            if (i < comps.Count && comps[i] != s) i--;
        }
    }

    public void Sweep() => all.Sweep();
}
