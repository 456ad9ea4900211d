using System.Text;

namespace GirderHero.AssetGen.Output;

/// <summary>docs/asset-catalogue.md: every generated name a scene can refer to, grouped by kind.</summary>
public static class Catalogue
{
    public static string Render(AssetSet set)
    {
        var sb = new StringBuilder();
        sb.Append("# Generated asset catalogue\n\n");
        sb.Append("Written by `dotnet run --project tools/AssetGen -c Release`; do not edit by hand. ");
        sb.Append("See `docs/asset-formats.md` for the formats and `docs/contact-sheet.png` for the pictures.\n\n");
        sb.Append("## Sprites\n\n");
        foreach (var a in set.Atlases)
        {
            sb.Append($"### sprites/{a.Name}\n\n");
            foreach (var e in a.Entries)
                sb.Append($"- `sprites/{a.Name}#{e.Name}` {e.Image.W}×{e.Image.H}, pivot ({Json.Num(e.PivotX)}, {Json.Num(e.PivotY)})" +
                          (e.Border != null ? $", border [{string.Join(", ", e.Border)}]" : "") + "\n");
            sb.Append('\n');
        }
        if (set.Singles.Count > 0)
        {
            sb.Append("### Single images\n\n");
            foreach (var (name, img) in set.Singles) sb.Append($"- `{name}` {img.W}×{img.H}\n");
            sb.Append('\n');
        }
        sb.Append("## Sprite clips\n\n");
        foreach (var c in set.Clips)
            sb.Append($"- `{c.Ref}`: {c.Frames.Count} frames at {Json.Num(c.Fps)} fps{(c.Loop ? ", looped" : "")}" +
                      string.Concat(c.Events.Select(e => $", event `{e.Function}` at frame {e.Frame}")) + "\n");
        sb.Append("\n## State machines\n\n");
        foreach (var c in set.Controllers)
            sb.Append($"- `{c.Ref}`: parameters {string.Join(", ", c.Parameters.Select(p => $"`{p.Items[0].Value}` ({p.Items[1].Value})"))}" +
                      $"; states {string.Join(", ", c.StateNames.Select(s => $"\"{s}\""))}; default \"{c.DefaultState}\"\n");
        sb.Append("\n## Skeletons\n\n");
        foreach (var s in set.Skeletons)
            sb.Append($"- `{s.Ref}`: animations {string.Join(", ", s.AnimationNamesInOrder.Select(n => $"\"{n}\" ({Json.Num(s.Animations[n].Duration)} s)"))}\n");
        sb.Append("\n## Audio\n\n");
        foreach (var (name, secs) in set.Sounds) sb.Append($"- `audio/{name}` {secs:0.00} s\n");
        return sb.ToString().Replace("\r", "");
    }
}
