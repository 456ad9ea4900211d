/*
 * Draws a picture for looking over a finished AssetSet. Render makes a block for each atlas, one
 * for the clips and one for the single images, and Compose places them from top to bottom. Inside
 * a block, Cell draws an image with its label, Flow wraps the cells into lines, and Stack piles
 * those lines under a heading. Resolve turns a sprite reference into its canvas and also serves
 * Mockup; the atlas it names must already be in the set.
 */
using GirderHero.AssetGen.Art;
using GirderHero.AssetGen.Core;

namespace GirderHero.AssetGen.Output;

/// <summary>
/// One picture of everything: each atlas's sprites at 2× with their names, each clip's frames in a
/// row, the single images shrunk, on a checked backdrop so transparency and outlines show.
/// </summary>
public static class ContactSheet
{
    private const int Width = 1600, LabelScale = 1;
    /// <summary>
    /// Overwritten by each Render call and used for atlas sprites; clip frames and single images
    /// are drawn at 1.
    /// </summary>
    private static int Scale = 2;

    /// <summary>The whole sheet, or with <paramref name="only"/> just the atlases whose name starts so, at <paramref name="scale"/>.</summary>
    public static Canvas Render(AssetSet set, int scale = 2, string only = null)
    {
        Scale = scale;
        var blocks = new List<Canvas>();
        foreach (var atlas in set.Atlases.Where(a => only == null || a.Name.StartsWith(only)))
            blocks.Add(Section("sprites/" + atlas.Name, atlas.Entries.Select(e => (e.Name, e.Image)).ToList(), Scale));
        // With a filter the result holds the matching atlases alone, without clips or single
        // images.
        if (only != null) return Compose(blocks);
        if (set.Clips.Count > 0)
        {
            var rows = new List<Canvas> { Header("animations (sprite clips, frames left to right)") };
            foreach (var clip in set.Clips) rows.Add(ClipRow(set, clip));
            blocks.Add(Stack(rows));
        }
        if (set.Singles.Count > 0)
            blocks.Add(Section("single images (shrunk)", set.Singles.Select(s => (s.Name, Shrink(s.Image))).ToList(), 1));

        return Compose(blocks);
    }

    private static Canvas Compose(List<Canvas> blocks)
    {
        // Leaves 12 pixels after each block and 12 more for the margins. Blocks 100 and 50 high
        // give 186: the second starts at y = 120 and ends at 170.
        int h = blocks.Sum(b => b.H + 12) + 12;
        var sheet = new Canvas(Width, h);
        sheet.Fill(Col.Hex(0x24203A));
        int y = 8;
        foreach (var b in blocks) { sheet.Blit(b, 8, y); y += b.H + 12; }
        return sheet;
    }

    private static Canvas Shrink(Canvas img)
    {
        // Whole-number factor that brings the longer side down to 320 or less: 1280×720 gives 4,
        // so 320×180. An image that already fits is returned as the same canvas, not a copy.
        int f = Math.Max(1, (int)Math.Ceiling(Math.Max(img.W / 320.0, img.H / 320.0)));
        if (f == 1) return img;
        var c = new Canvas(img.W / f, img.H / f);
        c.BlitFit(img, 0, 0, c.W, c.H);
        return c;
    }

    private static Canvas Header(string text)
    {
        // Two rows taller than the bar drawn on it, which leaves a gap below.
        var c = new Canvas(Width - 16, 22);
        c.Rect(0, 0, c.W, 20, Col.Hex(0x3A3460));
        PixelText.Draw(c, text, 6, 3, 2, Palette.HatYellow);
        return c;
    }

    private static Canvas Section(string title, List<(string Name, Canvas Image)> items, int scale)
    {
        var cells = new List<Canvas>();
        foreach (var (name, img) in items) cells.Add(Cell(name, img, scale));
        var rows = new List<Canvas> { Header(title) };
        rows.AddRange(Flow(cells, Width - 16));
        return Stack(rows);
    }

    private static Canvas Cell(string name, Canvas img, int scale)
    {
        int labelW = PixelText.Measure(name, LabelScale) + 4;
        // At least as wide as the label, so long names do not run into the next cell. The height
        // adds a 2 pixel border above and below the image, and 12 pixels for the text.
        int w = Math.Max(img.W * scale + 4, labelW), h = img.H * scale + 4 + 12;
        var c = new Canvas(w, h);
        Checker(c, 0, 0, img.W * scale + 4, img.H * scale + 4);
        c.BlitScaled(img, 2, 2, scale);
        PixelText.Draw(c, name, 1, img.H * scale + 6, LabelScale, Palette.Silver);
        return c;
    }

    private static Canvas ClipRow(AssetSet set, Clip clip)
    {
        var frames = clip.Frames.Select(f => Resolve(set, f)).ToList();
        // Labels each frame with its index, counted from 0.
        var cells = frames.Select((img, i) => Cell(i.ToString(), img, 1)).ToList();
        string label = $"{clip.Name}  {clip.Frames.Count}f @{clip.Fps}fps{(clip.Loop ? " loop" : "")}" +
                       string.Concat(clip.Events.Select(e => $"  [{e.Frame}:{e.Function}]"));
        var row = new List<Canvas>();
        var title = new Canvas(Width - 16, 12);
        PixelText.Draw(title, label, 2, 2, 1, Palette.LadderLight);
        row.Add(title);
        row.AddRange(Flow(cells, Width - 16));
        return Stack(row);
    }

    public static Canvas Resolve(AssetSet set, string spriteRef)
    {
        // "sprites/hero#walk_2" splits into atlas "hero" and sprite "walk_2". The lookups use
        // First, so an unknown name throws.
        var parts = spriteRef["sprites/".Length..].Split('#');
        return set.FindAtlas(parts[0]).Get(parts[1]).Image;
    }

    private static void Checker(Canvas c, int x, int y, int w, int h)
    {
        for (int j = 0; j < h; j++)
            for (int i = 0; i < w; i++)
                c.Set(x + i, y + j, ((i / 8 + j / 8) & 1) == 0 ? Col.Hex(0x5A5670) : Col.Hex(0x4A4660));
    }

    private static List<Canvas> Flow(List<Canvas> cells, int width)
    {
        var rows = new List<Canvas>();
        var line = new List<Canvas>();
        int x = 0;
        // Turns the collected cells into one row canvas, then clears the line and resets x for the
        // next.
        void FlushLine()
        {
            // The line is empty when the very first cell is wider than the row, or when there are
            // no cells; Max would throw then.
            if (line.Count == 0) return;
            var r = new Canvas(width, line.Max(l => l.H) + 4);
            int xx = 0;
            foreach (var l in line) { r.Blit(l, xx, 0); xx += l.W + 6; }
            rows.Add(r); line.Clear(); x = 0;
        }
        foreach (var cell in cells)
        {
            // In a width of 100, cells 40 wide start at 0 and 46; a third would end at 132, so it
            // goes to the next line.
            if (x + cell.W > width) FlushLine();
            line.Add(cell); x += cell.W + 6;
        }
        FlushLine();
        return rows;
    }

    private static Canvas Stack(List<Canvas> rows)
    {
        // Needs at least one row for Max; the callers put a heading or title first.
        var c = new Canvas(rows.Max(r => r.W), rows.Sum(r => r.H + 2));
        int y = 0;
        foreach (var r in rows) { c.Blit(r, 0, y); y += r.H + 2; }
        return c;
    }
}
