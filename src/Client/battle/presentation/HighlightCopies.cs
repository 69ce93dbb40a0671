using Engine.Core;
using Engine.Transforms;

namespace Client.Battle.Presentation;

/// <summary>
/// The highlight manager's copies of its templates: made ahead or on demand, and between highlights kept hidden
/// under a holder, per template, for the next highlight of that template. Main thread only.
/// </summary>
internal sealed class HighlightCopies
{
    private readonly Dictionary<SceneObject, Stack<SceneObject>> idle = [];
    private readonly Dictionary<SceneObject, SceneObject> templateOf = [];

    /// <summary>Idle copies of <paramref name="template"/>.</summary>
    public int IdleCount(SceneObject template) => idle.TryGetValue(template, out var pool) ? pool.Count : 0;

    /// <summary>Some idle copy, of any template; none while every copy shows.</summary>
    public SceneObject? AnyIdle()
    {
        foreach (var pool in idle.Values)
        {
            if (pool.Count > 0)
            {
                return pool.Peek();
            }
        }

        return null;
    }

    /// <summary>A new copy of <paramref name="template"/>, as it comes from the template (active).</summary>
    public SceneObject Make(SceneObject template)
    {
        var copy = EngineObject.Instantiate(template);
        templateOf[copy] = template;
        return copy;
    }

    /// <summary>An idle copy of <paramref name="template"/>, else a new one.</summary>
    public SceneObject Take(SceneObject template)
    {
        var pool = Idle(template);
        while (pool.Count > 0)
        {
            var copy = pool.Pop();
            if (!EngineObject.IsNone(copy))
            {
                return copy;
            }
        }

        return Make(template);
    }

    /// <summary>Hides a copy made here under <paramref name="holder"/> for the next highlight; any other object is destroyed.</summary>
    public void Park(SceneObject highlight, Transform holder)
    {
        if (!templateOf.TryGetValue(highlight, out var template))
        {
            EngineObject.Destroy(highlight);
            return;
        }

        highlight.SetActive(false);
        highlight.Transform.SetParent(holder, false);
        Idle(template).Push(highlight);
    }

    /// <summary>Destroys the idle copies and forgets every copy.</summary>
    public void DestroyIdle()
    {
        foreach (var pool in idle.Values)
        {
            foreach (var copy in pool)
            {
                if (!EngineObject.IsNone(copy))
                {
                    EngineObject.Destroy(copy);
                }
            }
        }

        idle.Clear();
        templateOf.Clear();
    }

    private Stack<SceneObject> Idle(SceneObject template)
    {
        if (!idle.TryGetValue(template, out var pool))
        {
            pool = new Stack<SceneObject>();
            idle.Add(template, pool);
        }

        return pool;
    }
}
