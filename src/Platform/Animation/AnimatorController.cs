using System.Text.Json;

namespace GirderHero.Platform;

public enum AnimatorControllerParameterType { Float = 1, Int = 3, Bool = 4, Trigger = 9 }

public sealed class AnimatorControllerParameter
{
    public string name { get; internal set; }
    public AnimatorControllerParameterType type { get; internal set; }
    public float defaultFloat { get; internal set; }
    public int defaultInt => (int)defaultFloat;
    public bool defaultBool => defaultFloat != 0;
    public int nameHash => Animator.StringToHash(name);
}

/// <summary>
/// A state machine asset: parameters, states (each a sprite clip played at a speed), a default state and
/// transitions from a state or from any state, taken when all their conditions hold (and, for a transition
/// with an exit time, once the state has played that far). Loaded from "animations/NAME" (NAME.controller.json).
/// </summary>
public sealed class RuntimeAnimatorController
{
    internal enum Mode { Equals, NotEquals, Greater, Less, True, False, Set }

    internal struct Condition { public int parameter; public Mode mode; public float value; }

    internal sealed class Transition
    {
        public int from; // −1: any state
        public int to;
        public Condition[] conditions;
        public float exitTime = -1; // normalized; −1 none
        public bool canTransitionToSelf;
    }

    internal sealed class State
    {
        public string name;
        public int hash;
        public AnimationClip clip;
        public float speed = 1;
    }

    public string name { get; }
    public string path { get; }
    internal readonly AnimatorControllerParameter[] parameters;
    internal readonly State[] states;
    internal readonly int defaultState;
    internal readonly Transition[] anyTransitions;
    internal readonly Transition[][] stateTransitions;

    public AnimationClip[] animationClips => states.Where(s => s.clip != null).Select(s => s.clip).Distinct().ToArray();
    public string defaultStateName => states[defaultState].name;

    internal RuntimeAnimatorController(string name, string path, AnimatorControllerParameter[] parameters, State[] states, int defaultState, List<Transition> transitions)
    {
        this.name = name;
        this.path = path;
        this.parameters = parameters;
        this.states = states;
        this.defaultState = defaultState;
        anyTransitions = transitions.Where(t => t.from < 0).ToArray();
        stateTransitions = new Transition[states.Length][];
        for (int i = 0; i < states.Length; i++) stateTransitions[i] = transitions.Where(t => t.from == i).ToArray();
    }

    internal int FindState(string stateName)
    {
        for (int i = 0; i < states.Length; i++) if (states[i].name == stateName) return i;
        return -1;
    }

    internal int FindState(int hash)
    {
        for (int i = 0; i < states.Length; i++) if (states[i].hash == hash) return i;
        return -1;
    }

    internal int FindParameter(string parameterName)
    {
        for (int i = 0; i < parameters.Length; i++) if (parameters[i].name == parameterName) return i;
        return -1;
    }

    public override string ToString() => name;

    internal static void Register() => Assets.RegisterLoader<RuntimeAnimatorController>(Load);

    private static RuntimeAnimatorController Load(string assetPath)
    {
        string file = Assets.FullPath(assetPath, ".controller.json");
        if (!File.Exists(file)) return null;
        try { return Parse(File.ReadAllText(file), assetPath); }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException or InvalidDataException)
        {
            throw new InvalidDataException($"{file}: {e.Message}", e);
        }
    }

    internal static RuntimeAnimatorController Parse(string json, string assetPath)
    {
        using var doc = JsonDocument.Parse(json, Assets.JsonDocOptions);
        var root = doc.RootElement;
        var pars = new List<AnimatorControllerParameter>();
        if (root.TryGetProperty("parameters", out var ps))
            foreach (var p in ps.EnumerateArray())
            {
                string n = p.GetProperty("name").GetString();
                var type = p.GetProperty("type").GetString() switch
                {
                    "int" => AnimatorControllerParameterType.Int,
                    "float" => AnimatorControllerParameterType.Float,
                    "bool" => AnimatorControllerParameterType.Bool,
                    "trigger" => AnimatorControllerParameterType.Trigger,
                    var other => throw new InvalidDataException($"parameter \"{n}\" has the unknown type \"{other}\""),
                };
                float dflt = 0;
                if (p.TryGetProperty("default", out var d))
                    dflt = d.ValueKind switch { JsonValueKind.True => 1, JsonValueKind.False => 0, _ => d.GetSingle() };
                if (pars.Any(x => x.name == n)) throw new InvalidDataException($"parameter \"{n}\" is listed twice");
                pars.Add(new AnimatorControllerParameter { name = n, type = type, defaultFloat = dflt });
            }
        var states = new List<State>();
        foreach (var s in root.GetProperty("states").EnumerateArray())
        {
            string n = s.GetProperty("name").GetString();
            if (string.IsNullOrEmpty(n) || n == "Any") throw new InvalidDataException($"a state cannot be named \"{n}\"");
            if (states.Any(x => x.name == n)) throw new InvalidDataException($"state \"{n}\" is listed twice");
            AnimationClip clip = null;
            if (s.TryGetProperty("clip", out var c) && c.ValueKind == JsonValueKind.String)
                clip = Assets.Load<AnimationClip>(c.GetString()) ?? throw new InvalidDataException($"state \"{n}\": clip \"{c.GetString()}\" not found");
            float speed = s.TryGetProperty("speed", out var sp) ? sp.GetSingle() : 1;
            states.Add(new State { name = n, hash = Animator.StringToHash(n), clip = clip, speed = speed });
        }
        if (states.Count == 0) throw new InvalidDataException("the state machine has no states");
        string defName = root.TryGetProperty("defaultState", out var ds) ? ds.GetString() : states[0].name;
        int def = states.FindIndex(x => x.name == defName);
        if (def < 0) throw new InvalidDataException($"the default state \"{defName}\" is not a state");
        var transitions = new List<Transition>();
        if (root.TryGetProperty("transitions", out var ts))
            foreach (var t in ts.EnumerateArray())
            {
                string from = t.GetProperty("from").GetString(), to = t.GetProperty("to").GetString();
                int fi = from == "Any" ? -1 : states.FindIndex(x => x.name == from);
                int ti = states.FindIndex(x => x.name == to);
                if (from != "Any" && fi < 0) throw new InvalidDataException($"a transition starts at the unknown state \"{from}\"");
                if (ti < 0) throw new InvalidDataException($"a transition from \"{from}\" goes to the unknown state \"{to}\"");
                var conds = new List<Condition>();
                if (t.TryGetProperty("conditions", out var cs))
                    foreach (var c in cs.EnumerateArray())
                    {
                        string pn = c.GetProperty("parameter").GetString();
                        int pi = pars.FindIndex(x => x.name == pn);
                        if (pi < 0) throw new InvalidDataException($"transition {from} -> {to}: unknown parameter \"{pn}\"");
                        string modeName = c.GetProperty("mode").GetString();
                        var mode = modeName switch
                        {
                            "equals" => Mode.Equals, "notEquals" => Mode.NotEquals, "greater" => Mode.Greater, "less" => Mode.Less,
                            "true" => Mode.True, "false" => Mode.False, "set" => Mode.Set,
                            _ => throw new InvalidDataException($"transition {from} -> {to}: unknown condition mode \"{modeName}\""),
                        };
                        var ptype = pars[pi].type;
                        bool fits = mode switch
                        {
                            Mode.Set => ptype == AnimatorControllerParameterType.Trigger,
                            Mode.True or Mode.False => ptype == AnimatorControllerParameterType.Bool,
                            Mode.Greater or Mode.Less => ptype is AnimatorControllerParameterType.Int or AnimatorControllerParameterType.Float,
                            _ => ptype == AnimatorControllerParameterType.Int,
                        };
                        if (!fits) throw new InvalidDataException($"transition {from} -> {to}: \"{modeName}\" does not apply to the {ptype} parameter \"{pn}\"");
                        float v = c.TryGetProperty("value", out var cv) ? cv.GetSingle() : 0;
                        conds.Add(new Condition { parameter = pi, mode = mode, value = v });
                    }
                var tr = new Transition { from = fi, to = ti, conditions = conds.ToArray() };
                if (t.TryGetProperty("exitTime", out var et)) tr.exitTime = et.GetSingle();
                else if (conds.Count == 0) tr.exitTime = 1; // a transition without conditions waits for the clip's end
                if (t.TryGetProperty("canTransitionToSelf", out var self)) tr.canTransitionToSelf = self.GetBoolean();
                transitions.Add(tr);
            }
        return new RuntimeAnimatorController(System.IO.Path.GetFileName(assetPath ?? "controller"), assetPath, pars.ToArray(), states.ToArray(), def, transitions);
    }
}
