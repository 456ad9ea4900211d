namespace GirderHero.Platform;

/// <summary>What a state machine is playing.</summary>
public struct AnimatorStateInfo
{
    internal string name;
    public int shortNameHash { get; internal set; }
    public int fullPathHash => shortNameHash;
    /// <summary>Passes over the clip so far: 0.5 halfway through the first pass, 2.25 a quarter into the third.</summary>
    public float normalizedTime { get; internal set; }
    public float length { get; internal set; }
    public float speed { get; internal set; }
    public bool loop { get; internal set; }
    public readonly bool IsName(string stateName) => stateName == name;
}
