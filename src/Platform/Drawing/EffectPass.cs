namespace GirderHero.Platform;

/// <summary>A full-screen pass: the frame so far ("_MainTex") drawn through <see cref="material"/>'s shader.</summary>
public struct EffectPass
{
    public Material material;
    /// <summary>The image effect that added the pass, or null for a blit outside one.</summary>
    public Component? owner;
}
