using Edgewise.Engine.Content;

namespace Edgewise.Engine.Rendering;

/// <summary>
/// A state machine of clips, shared by every animator that names it: a settings asset
/// (<c>{ "asset": "settings/knife-animator.json" }</c>). Triggers are the names its transitions use.
/// Transitions from <see cref="anyStateTransitions"/> are tried before the current state's own, so a trigger
/// such as "Fall" can leave any state; a transition may lead back into the state it leaves, restarting it.
/// </summary>
public sealed class AnimatorController : IContentLoaded
{
    public AnimatorState[] states = Array.Empty<AnimatorState>();

    /// <summary>The state an animator enters when it wakes; empty for the first state.</summary>
    public string defaultState = "";

    public AnimatorTransition[] anyStateTransitions = Array.Empty<AnimatorTransition>();

    private bool _compiled;

    internal int DefaultIndex;
    internal string[] TriggerNames = Array.Empty<string>();

    /// <summary>Per state, its transitions' target state index and trigger index (-1 for none).</summary>
    internal int[][] Targets = Array.Empty<int[]>();
    internal int[][] Triggers = Array.Empty<int[]>();
    internal int[] AnyTargets = Array.Empty<int>();
    internal int[] AnyTriggers = Array.Empty<int>();

    public void OnContentLoaded() => Compile();

    public int FindState(string name)
    {
        for (int i = 0; i < states.Length; i++)
            if (string.Equals(states[i].name, name, StringComparison.Ordinal)) return i;
        return -1;
    }

    public int FindTrigger(string name)
    {
        EnsureCompiled();
        for (int i = 0; i < TriggerNames.Length; i++)
            if (string.Equals(TriggerNames[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>Checks the machine and builds its lookup tables; call again after changing a controller made in code.</summary>
    public void Compile()
    {
        if (states.Length == 0) throw new ContentProblem("an animator controller needs at least one state");
        for (int i = 0; i < states.Length; i++)
        {
            var s = states[i] ?? throw new ContentProblem($"state {i} is empty");
            if (string.IsNullOrEmpty(s.name)) throw new ContentProblem($"state {i} has no name");
            if (FindState(s.name) != i) throw new ContentProblem($"two states are named \"{s.name}\"");
            s.clip?.Check();
        }
        DefaultIndex = string.IsNullOrEmpty(defaultState) ? 0 : FindState(defaultState);
        if (DefaultIndex < 0) throw new ContentProblem($"defaultState \"{defaultState}\" is not a state");

        var triggers = new List<string>();
        Targets = new int[states.Length][];
        Triggers = new int[states.Length][];
        for (int i = 0; i < states.Length; i++)
            Build(states[i].transitions, "state \"" + states[i].name + "\"", triggers, out Targets[i], out Triggers[i]);
        Build(anyStateTransitions, "any state", triggers, out AnyTargets, out AnyTriggers);
        TriggerNames = triggers.ToArray();
        _compiled = true;
    }

    internal void EnsureCompiled()
    {
        if (!_compiled) Compile();
    }

    private void Build(AnimatorTransition[] transitions, string from, List<string> triggers, out int[] targets, out int[] triggerIds)
    {
        targets = new int[transitions.Length];
        triggerIds = new int[transitions.Length];
        for (int t = 0; t < transitions.Length; t++)
        {
            var tr = transitions[t] ?? throw new ContentProblem($"transition {t} of {from} is empty");
            targets[t] = FindState(tr.to);
            if (targets[t] < 0) throw new ContentProblem($"transition {t} of {from} leads to \"{tr.to}\", which is not a state");
            if (string.IsNullOrEmpty(tr.trigger))
            {
                if (!tr.hasExitTime) throw new ContentProblem($"transition {t} of {from} needs a trigger or an exit time");
                triggerIds[t] = -1;
                continue;
            }
            int id = triggers.IndexOf(tr.trigger);
            if (id < 0)
            {
                id = triggers.Count;
                triggers.Add(tr.trigger);
            }
            triggerIds[t] = id;
        }
    }
}
