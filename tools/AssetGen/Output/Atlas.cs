/*
 * Collects named sprites and packs them into one texture, with a JSON object giving each sprite's
 * rectangle and pivot. Add hands out a reference at once, before the sprite has a place; Build
 * later sets the places, draws the sheet and describes it. AssetSet.AddAtlas runs Build, so
 * sprites added after that are not in the written files.
 */
using GirderHero.AssetGen.Core;

namespace GirderHero.AssetGen.Output;

/// <summary>A named sheet of sprites, packed in shelves in the order they were added.</summary>
public sealed class Atlas
{
    public sealed record Entry(string Name, Canvas Image, double PivotX, double PivotY, int[] Border)
    {
        /// <summary>
        /// Top-left corner in the sheet, set by Build and zero before it.
        /// </summary>
        public int X, Y;
    }

    public readonly string Name;
    public readonly List<Entry> Entries = new();
    private readonly int _maxWidth;
    private const int Pad = 2;

    public Atlas(string name, int maxWidth = 512) { Name = name; _maxWidth = maxWidth; }

    /// <summary>Adds a sprite and returns its reference, "sprites/ATLAS#NAME".</summary>
    public string Add(string name, Canvas image, double pivotX = 0.5, double pivotY = 0.5, int[] border = null)
    {
        if (Entries.Any(e => e.Name == name)) throw new InvalidOperationException($"sprite {Name}#{name} added twice");
        Entries.Add(new Entry(name, image, pivotX, pivotY, border));
        return Ref(name);
    }

    public string Ref(string name) => "sprites/" + Name + "#" + name;

    public Entry Get(string name) => Entries.First(e => e.Name == name);

    public (Canvas Image, JObj Json) Build()
    {
        // Widens the limit so that the widest sprite fits with padding on both sides: 600 pixels
        // against a limit of 512 gives 604. Max throws on an atlas without entries.
        int width = Math.Max(_maxWidth, Entries.Max(e => e.Image.W) + Pad * 2);
        int x = Pad, y = Pad, rowH = 0, used = 0;
        foreach (var e in Entries)
        {
            // Starts a new shelf below the tallest sprite of this one. At x = 400 and width 512, a
            // 120 wide sprite would end at 522, so it wraps.
            if (x + e.Image.W + Pad > width) { x = Pad; y += rowH + Pad; rowH = 0; }
            e.X = x; e.Y = y;
            x += e.Image.W + Pad;
            rowH = Math.Max(rowH, e.Image.H);
            // Tracks the widest shelf, padding included, to crop the sheet: three 32 wide sprites
            // need 104 pixels, not 512.
            used = Math.Max(used, x);
        }
        int height = y + rowH + Pad;
        var sheet = new Canvas(used, height);
        foreach (var e in Entries) sheet.Blit(e.Image, e.X, e.Y);

        var sprites = new JObj();
        foreach (var e in Entries)
        {
            var s = new JObj()
                .Add("rect", new[] { e.X, e.Y, e.Image.W, e.Image.H })
                .Add("pivot", new[] { e.PivotX, e.PivotY });
            if (e.Border != null) s.Add("border", e.Border);
            sprites.Add(e.Name, s);
        }
        var json = new JObj()
            .Add("texture", Name + ".png")
            .Add("pixelsPerUnit", 32)
            .Add("sprites", sprites);
        return (sheet, json);
    }
}
