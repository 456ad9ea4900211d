namespace GirderHero.Platform;

/// <summary>Drawing commands that image effects call while the frame is built.</summary>
public static class Graphics
{
    /// <summary>Draws <paramref name="source"/> through <paramref name="material"/> into <paramref name="destination"/>: one full-screen pass.</summary>
    public static void Blit(RenderTexture source, RenderTexture destination, Material? material)
    {
        if (material == null || material.shader == null || !material.shader.isSupported) return;
        var d = Engine.State.drawing;
        d.list.AddEffect(material, d.currentEffect);
    }

    /// <summary>A plain copy: the picture is unchanged, so nothing is added.</summary>
    public static void Blit(RenderTexture source, RenderTexture destination) { }
}
