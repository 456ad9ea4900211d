/*
 * Reads a state machine from JSON into arrays that Animator walks each frame. Parse resolves names
 * to indices in a fixed order, parameters, then states, then transitions, because each step refers
 * to the ones before it. It rejects unknown names and ill-fitting conditions, so Animator can
 * index without checks. Nothing here records what is playing: the current state, its time and the
 * parameter values belong to each Animator.
 */
using System.Text.Json;

namespace GirderHero.Platform;

/// <summary>
/// A state machine asset: parameters, states (each a sprite clip played at a speed), a default state and
/// transitions from a state or from any state, taken when all their conditions hold (and, for a transition
/// with an exit time, once the state has played that far). Loaded from "animations/NAME" (NAME.controller.json).
/// </summary>
public sealed class RuntimeAnimatorController
{
    /// <summary>
    /// Animator.Holds compares Equals and NotEquals as whole numbers, so a condition value of 2.9
    /// matches the integer 2. Set reads the trigger flags, the others the number array.
    /// </summary>
    internal enum Mode { Equals, NotEquals, Greater, Less, True, False, Set }

    /// <summary>
    /// The parameter is an index into the controller's parameters and equally into Animator's
    /// values and triggers, which share that order.
    /// </summary>
    internal struct Condition { public int parameter; public Mode mode; public float value; }

    internal sealed class Transition
    {
        public int from; // −1: any state
        public int to;
        public required Condition[] conditions;
        /// <summary>
        /// Without an exit time the transition is tested before the clip advances, with one after.
        /// The time counts on across loops: 0.5 on a two-second clip is reached after one second,
        /// 2.5 on a loop after two and a half passes.
        /// </summary>
        public float exitTime = -1; // normalized; −1 none
        /// <summary>
        /// Only read for any-state transitions. When false, one whose conditions stay true does not
        /// re-enter its own target state on every step.
        /// </summary>
        public bool canTransitionToSelf;
    }

    internal sealed class State
    {
        public required string name;
        public int hash;
        public AnimationClip? clip;
        public float speed = 1;
    }

    public string name { get; }
    public string? path { get; }
    internal readonly AnimatorControllerParameter[] parameters;
    internal readonly State[] states;
    internal readonly int defaultState;
    internal readonly Transition[] anyTransitions;
    internal readonly Transition[][] stateTransitions;

    /// <summary>
    /// Builds a new array at each call; a clip shared by several states appears once.
    /// </summary>
    public AnimationClip[] animationClips => states.Where(s => s.clip != null).Select(s => s.clip!).Distinct().ToArray();
    public string defaultStateName => states[defaultState].name;

    internal RuntimeAnimatorController(string name, string? path, AnimatorControllerParameter[] parameters, State[] states, int defaultState, List<Transition> transitions)
    {
        this.name = name;
        this.path = path;
        this.parameters = parameters;
        this.states = states;
        this.defaultState = defaultState;
        // Filtering keeps the file order, which is the priority: Animator takes the first
        // transition that holds.
        anyTransitions = transitions.Where(t => t.from < 0).ToArray();
        stateTransitions = new Transition[states.Length][];
        // A state without transitions gets an empty array, so Animator can index by state without
        // a null check.
        for (int i = 0; i < states.Length; i++) stateTransitions[i] = transitions.Where(t => t.from == i).ToArray();
    }

    internal int FindState(string stateName)
    {
        for (int i = 0; i < states.Length; i++) if (states[i].name == stateName) return i;
        return -1;
    }

    /// <summary>
    /// Should two names share a hash, the state listed first wins.
    /// </summary>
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

    /// <summary>
    /// A missing file gives null, while a malformed one throws with the file's path added to the
    /// message.
    /// </summary>
    private static RuntimeAnimatorController? Load(string assetPath)
    {
        string file = Assets.FullPath(assetPath, ".controller.json");
        if (!File.Exists(file)) return null;
        try { return Parse(BoundedFile.ReadText(file), assetPath); }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException or InvalidDataException or IOException)
        {
            throw new InvalidDataException($"{file}: {e.Message}", e);
        }
    }

    internal static RuntimeAnimatorController Parse(string json, string? assetPath)
    {
        // The elements are only valid until the document is disposed, so everything kept is copied
        // into own objects before the return.
        using var doc = JsonDocument.Parse(json, Assets.JsonDocOptions);
        var root = DataObject.Of(doc.RootElement, "the state machine", "parameters", "defaultState", "states", "transitions");
        var pars = new List<AnimatorControllerParameter>();
        foreach (var pe in root.Array("parameters", required: false))
            {
                var p = DataObject.Of(pe, $"parameter {pars.Count}", "name", "type", "default");
                string n = p.String("name");
                var type = p.String("type") switch
                {
                    "int" => AnimatorControllerParameterType.Int,
                    "float" => AnimatorControllerParameterType.Float,
                    "bool" => AnimatorControllerParameterType.Bool,
                    "trigger" => AnimatorControllerParameterType.Trigger,
                    var other => throw new InvalidDataException($"parameter \"{n}\" has the unknown type \"{other}\""),
                };
                float dflt = 0;
                if (p.Has("default"))
                {
                    var d = p.Required("default");
                    // Booleans are stored as numbers, true as 1 and false as 0, since Animator
                    // keeps its ints, floats and bools in one float array. It ignores the default
                    // of a trigger, which starts unset.
                    dflt = d.ValueKind switch { JsonValueKind.True => 1, JsonValueKind.False => 0, _ => DataObject.FloatValue(d, $"parameter \"{n}\", \"default\"") };
                }
                if (pars.Any(x => x.name == n)) throw new InvalidDataException($"parameter \"{n}\" is listed twice");
                pars.Add(new AnimatorControllerParameter { name = n, type = type, defaultFloat = dflt });
            }
        var states = new List<State>();
        foreach (var se in root.Array("states", nonEmpty: true))
        {
            var s = DataObject.Of(se, $"state {states.Count}", "name", "clip", "speed");
            string n = s.String("name");
            // "Any" is reserved: as the start of a transition it stands for every state.
            if (string.IsNullOrEmpty(n) || n == "Any") throw new InvalidDataException($"a state cannot be named \"{n}\"");
            if (states.Any(x => x.name == n)) throw new InvalidDataException($"state \"{n}\" is listed twice");
            // A state may have no clip and then counts as having zero length, but a clip that is
            // named and not found fails the whole controller.
            AnimationClip? clip = null;
            string? clipPath = s.String("clip", required: false);
            if (clipPath != null)
                clip = Assets.Load<AnimationClip>(clipPath) ?? throw new InvalidDataException($"state \"{n}\": clip \"{clipPath}\" not found");
            // The speed multiplies the step, so 0 holds the state's time where it is.
            float speed = s.Float("speed", 1, 0, 1000);
            states.Add(new State { name = n, hash = Animator.StringToHash(n), clip = clip, speed = speed });
        }
        if (states.Count == 0) throw new InvalidDataException("the state machine has no states");
        // Without a named default the first state listed is used.
        string defName = root.String("defaultState", required: false) ?? states[0].name;
        int def = states.FindIndex(x => x.name == defName);
        if (def < 0) throw new InvalidDataException($"the default state \"{defName}\" is not a state");
        var transitions = new List<Transition>();
        foreach (var te in root.Array("transitions", required: false))
            {
                var t = DataObject.Of(te, $"transition {transitions.Count}", "from", "to", "conditions", "exitTime", "canTransitionToSelf");
                string from = t.String("from"), to = t.String("to");
                // The index -1 means both "Any" and not found, so the check below has to look at
                // the name as well.
                int fi = from == "Any" ? -1 : states.FindIndex(x => x.name == from);
                int ti = states.FindIndex(x => x.name == to);
                if (from != "Any" && fi < 0) throw new InvalidDataException($"a transition starts at the unknown state \"{from}\"");
                if (ti < 0) throw new InvalidDataException($"a transition from \"{from}\" goes to the unknown state \"{to}\"");
                var conds = new List<Condition>();
                foreach (var ce in t.Array("conditions", required: false))
                    {
                        var c = DataObject.Of(ce, $"transition {from} -> {to}, condition {conds.Count}", "parameter", "mode", "value");
                        string pn = c.String("parameter");
                        int pi = pars.FindIndex(x => x.name == pn);
                        if (pi < 0) throw new InvalidDataException($"transition {from} -> {to}: unknown parameter \"{pn}\"");
                        string modeName = c.String("mode");
                        var mode = modeName switch
                        {
                            "equals" => Mode.Equals, "notEquals" => Mode.NotEquals, "greater" => Mode.Greater, "less" => Mode.Less,
                            "true" => Mode.True, "false" => Mode.False, "set" => Mode.Set,
                            _ => throw new InvalidDataException($"transition {from} -> {to}: unknown condition mode \"{modeName}\""),
                        };
                        var ptype = pars[pi].type;
                        // The mode decides which array Animator reads. A "set" on a bool would
                        // look at a trigger flag that SetBool never writes, and the transition
                        // would never be taken.
                        bool fits = mode switch
                        {
                            Mode.Set => ptype == AnimatorControllerParameterType.Trigger,
                            Mode.True or Mode.False => ptype == AnimatorControllerParameterType.Bool,
                            Mode.Greater or Mode.Less => ptype is AnimatorControllerParameterType.Int or AnimatorControllerParameterType.Float,
                            _ => ptype == AnimatorControllerParameterType.Int,
                        };
                        if (!fits) throw new InvalidDataException($"transition {from} -> {to}: \"{modeName}\" does not apply to the {ptype} parameter \"{pn}\"");
                        float v = c.Float("value", 0);
                        conds.Add(new Condition { parameter = pi, mode = mode, value = v });
                    }
                var tr = new Transition { from = fi, to = ti, conditions = conds.ToArray() };
                // A written exit time applies together with the conditions. With neither, 1 makes
                // the transition wait for one full pass of the clip; left at -1 it would be taken
                // on the first step in the state.
                if (t.Has("exitTime")) tr.exitTime = t.RequiredFloat("exitTime", 0, 1000);
                else if (conds.Count == 0) tr.exitTime = 1; // a transition without conditions waits for the clip's end
                tr.canTransitionToSelf = t.Bool("canTransitionToSelf", tr.canTransitionToSelf);
                transitions.Add(tr);
            }
        // The name is the last part of the path: "animations/hero" gives "hero", and no path gives
        // "controller".
        return new RuntimeAnimatorController(System.IO.Path.GetFileName(assetPath ?? "controller"), assetPath, pars.ToArray(), states.ToArray(), def, transitions);
    }
}
