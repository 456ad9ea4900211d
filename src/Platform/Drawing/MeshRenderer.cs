namespace GirderHero.Platform;

/// <summary>What a mesh renderer draws: the parts of a skeleton (the skeletal layer provides it).</summary>
internal interface IMeshContent
{
    bool HasParts { get; }
    Bounds WorldBounds();
    void Emit(DrawList list, MeshRenderer renderer);
}

/// <summary>Draws the parts of the skeleton on the same object, in the skeleton's part order.</summary>
public class MeshRenderer : Renderer
{
    [NonSerialized] internal IMeshContent? content;

    private IMeshContent? Content => content ??= owner?.GetComponent<IMeshContent>();

    internal override bool HasContent => Content is { HasParts: true };

    public override Bounds bounds
    {
        get
        {
            var c = Content;
            if (c == null || !c.HasParts) return owner == null ? default : new Bounds(transform.position, Vector3.zero);
            return c.WorldBounds();
        }
    }

    internal override void Emit(DrawList list) => Content?.Emit(list, this);
}
