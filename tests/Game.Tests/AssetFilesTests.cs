/*
 * Reads the asset folder from disk and asserts on the raw JSON, WAV and PNG content, without
 * starting the game. The static fields find the repository once, and the tests build their paths
 * from them. JSON tests parse a file and walk its elements, with Strings and Resolve turning
 * quoted names into file lookups. Sound and image tests go through the nested Wav and Png readers,
 * which assert on the format while parsing, so a malformed file fails in the reader before a test
 * looks at its samples or pixels. The last test runs the generator into a temporary folder and
 * compares the result with the asset folder.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text.Json;
using GirderHero.AssetGen;

namespace GirderHero.Tests;

/// <summary>
/// Checks the generated assets as files, with their own small PNG and WAV readers: the sounds play,
/// every name an asset file uses resolves, sprites lie inside their sheets, the animations the game
/// asks for exist, the masks are grey, and the generator reproduces exactly what is committed.
/// </summary>
public class AssetFilesTests
{
    /// <summary>
    /// Must stay above Assets: static fields initialise in textual order, and Assets combines this
    /// path.
    /// </summary>
    private static readonly string Repo = FindRepo();
    private static readonly string Assets = Path.Combine(Repo, "assets");

    /// <summary>
    /// Asset files may hold comments and trailing commas, both of which the default parser options
    /// reject with an exception.
    /// </summary>
    private static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// Each row is a clip name with its shortest and longest allowed length in seconds: 0.03 to 3
    /// for effects, 30 to 120 for music.
    /// </summary>
    public static TheoryData<string, double, double> Clips => new()
    {
        { "clickSound", 0.03, 3 }, { "moveSound", 0.03, 3 }, { "climbSound", 0.03, 3 }, { "jumpSound", 0.03, 3 },
        { "dieSound", 0.03, 3 }, { "gameOverSound", 0.03, 3 }, { "winSound", 0.03, 3 }, { "hitItemSound", 0.03, 3 },
        { "hammerSound", 0.03, 3 }, { "enemyDie", 0.03, 3 }, { "AddFireEnemy", 0.03, 3 }, { "IceDrop", 0.03, 3 },
        { "GrombalDrop", 0.03, 3 }, { "pageChange", 0.03, 3 },
        { "themeMusic", 30, 120 }, { "themeMusicPlay", 30, 120 },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Clip_is_audible_mono_pcm_of_the_expected_length(string name, double minSeconds, double maxSeconds)
    {
        var wav = Wav.Read(Path.Combine(Assets, "audio", name + ".wav"));
        Assert.Equal(1, wav.Channels);
        Assert.Equal(44100, wav.SampleRate);
        Assert.Equal(16, wav.Bits);
        // Samples are interleaved over the channels, so this division gives seconds only because
        // mono and 44100 Hz were asserted above; a stereo file would come out twice as long.
        double seconds = wav.Samples.Length / 44100.0;
        Assert.InRange(seconds, minSeconds, maxSeconds);
        // Root mean square as a fraction of full scale. The 0.02 limit below equals a level of
        // about 655 in 16-bit sample units, so a file with only a few clicks in it fails too.
        double rms = Math.Sqrt(wav.Samples.Average(s => (double)s * s)) / 32768.0;
        Assert.True(rms > 0.02, $"{name} is nearly silent (RMS {rms:0.0000})");
        // The cast to int matters: Math.Abs on a short of -32768 throws, while as an int it gives
        // 32768 and fails the limit. The loudest value that passes is 32766.
        Assert.True(wav.Samples.Max(s => Math.Abs((int)s)) < 32767, $"{name} clips");
    }

    [Theory]
    [InlineData("themeMusic")]
    [InlineData("themeMusicPlay")]
    public void Music_loop_meets_itself_at_silence(string name)
    {
        var s = Wav.Read(Path.Combine(Assets, "audio", name + ".wav")).Samples;
        // the seam: last sample to first sample must not jump, and both ends sit at zero
        Assert.InRange(Math.Abs((int)s[0]), 0, 200);
        Assert.InRange(Math.Abs((int)s[^1]), 0, 200);
        // Tighter than the two end checks together: ends at 200 and -200 pass both of those, yet
        // jump by 400 and fail here.
        Assert.InRange(Math.Abs(s[^1] - s[0]), 0, 300);
    }

    [Fact]
    public void Every_asset_named_in_an_asset_file_exists()
    {
        var missing = new List<string>();
        int checkedRefs = 0;
        // Ordinal order keeps the list of problems the same on each machine, whatever order the
        // file system returns.
        foreach (var file in Directory.EnumerateFiles(Assets, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file), JsonOptions);
            foreach (var value in Strings(doc.RootElement))
            {
                string problem = Resolve(value);
                // Resolve returns null both for a good reference and for text that is no
                // reference, so IsAssetRef has to tell them apart; plain text is skipped without
                // being counted.
                if (problem == null && !IsAssetRef(value)) continue;
                checkedRefs++;
                if (problem != null) missing.Add($"{Path.GetRelativePath(Assets, file)}: \"{value}\" {problem}");
            }
        }
        // Guards against an empty pass: if the walk found no names, the missing list would be
        // empty as well. Problems are gathered first so that one run reports them all.
        Assert.True(checkedRefs > 200, $"only {checkedRefs} asset names were found, the walk is not reaching the files");
        Assert.True(missing.Count == 0, string.Join("\n", missing));
    }

    [Fact]
    public void Sprites_lie_inside_their_sheets()
    {
        var atlases = Directory.GetFiles(Path.Combine(Assets, "sprites"), "*.atlas.json");
        Assert.NotEmpty(atlases);
        foreach (var file in atlases)
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file), JsonOptions);
            var root = doc.RootElement;
            Assert.Equal(32, root.GetProperty("pixelsPerUnit").GetInt32());
            var png = Png.Read(Path.Combine(Path.GetDirectoryName(file)!, root.GetProperty("texture").GetString()!));
            foreach (var sprite in root.GetProperty("sprites").EnumerateObject())
            {
                var r = sprite.Value.GetProperty("rect").EnumerateArray().Select(e => e.GetInt32()).ToArray();
                string where = $"{Path.GetFileName(file)}#{sprite.Name}";
                // The rect is x, y, width, height, and touching the edge is allowed: on a sheet 64
                // wide, x 48 with width 16 passes and width 17 fails.
                Assert.True(r[0] >= 0 && r[1] >= 0 && r[2] > 0 && r[3] > 0 && r[0] + r[2] <= png.Width && r[1] + r[3] <= png.Height, where + " lies outside its sheet");
                var pivot = sprite.Value.GetProperty("pivot").EnumerateArray().Select(e => e.GetDouble()).ToArray();
                Assert.True(pivot.All(p => p is >= 0 and <= 1), where + " pivot out of range");
                if (sprite.Value.TryGetProperty("border", out var border))
                {
                    var b = border.EnumerateArray().Select(e => e.GetInt32()).ToArray();
                    // Entries 0 and 2 eat into the width, 1 and 3 into the height. A sprite 16
                    // wide with borders 8 and 8 fails; 7 and 8 leave one column to stretch.
                    Assert.True(b[0] + b[2] < r[2] && b[1] + b[3] < r[3], where + " border leaves no middle");
                }
                // Has to follow the bounds check, because the pixel lookup does not check its
                // coordinates.
                Assert.True(png.AnyOpaque(r[0], r[1], r[2], r[3]), where + " is empty");
            }
        }
    }

    [Fact]
    public void Fonts_cover_printable_ascii()
    {
        foreach (var file in Directory.GetFiles(Path.Combine(Assets, "fonts"), "*.font.json"))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file), JsonOptions);
            var root = doc.RootElement;
            var png = Png.Read(Path.Combine(Path.GetDirectoryName(file)!, root.GetProperty("texture").GetString()!));
            var glyphs = root.GetProperty("glyphs");
            // Covers the 95 characters from space to tilde; each is looked up as a one-character
            // property name, so upper and lower case need their own glyphs.
            for (char ch = ' '; ch <= '~'; ch++)
            {
                Assert.True(glyphs.TryGetProperty(ch.ToString(), out var g), $"{Path.GetFileName(file)} lacks '{ch}'");
                var r = g.GetProperty("rect").EnumerateArray().Select(e => e.GetInt32()).ToArray();
                Assert.True(r[0] + r[2] <= png.Width && r[1] + r[3] <= png.Height);
                Assert.True(g.GetProperty("advance").GetInt32() > 0);
                // The space is exempt from having ink, but still needs a rect and a positive
                // advance like the others.
                if (ch != ' ') Assert.True(png.AnyOpaque(r[0], r[1], r[2], r[3]), $"'{ch}' has no ink");
            }
        }
    }

    [Fact]
    public void Wipe_masks_are_grey_and_span_black_to_white()
    {
        var masks = Directory.GetFiles(Path.Combine(Assets, "resources", "FadeScene", "Masks"), "*.png");
        Assert.True(masks.Length >= 4, "at least four wipe masks");
        foreach (var file in masks)
        {
            var png = Png.Read(file);
            // Started at the opposite extremes, so the first pixel sets both.
            int lo = 255, hi = 0;
            for (int y = 0; y < png.Height; y++)
                for (int x = 0; x < png.Width; x++)
                {
                    var (r, g, b, a) = png.Pixel(x, y);
                    // Once the three channels are known to be equal, red alone stands for the grey
                    // level in the range below.
                    Assert.True(r == g && g == b && a == 255, $"{Path.GetFileName(file)} is not grey at {x},{y}");
                    lo = Math.Min(lo, r); hi = Math.Max(hi, r);
                }
            // Pure black and white are not required: a darkest level of 0 to 31 and a brightest of
            // 224 to 255 are enough.
            Assert.True(lo < 32 && hi > 223, $"{Path.GetFileName(file)} spans only {lo}..{hi}");
        }
    }

    [Fact]
    public void State_machines_are_consistent()
    {
        foreach (var file in Directory.GetFiles(Path.Combine(Assets, "animations"), "*.controller.json"))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file), JsonOptions);
            var root = doc.RootElement;
            // ToDictionary throws on a repeated key, so a parameter declared twice fails the test
            // here. The set of states below merges repeated names instead.
            var parameters = root.GetProperty("parameters").EnumerateArray()
                .ToDictionary(p => p.GetProperty("name").GetString()!, p => p.GetProperty("type").GetString()!);
            var states = root.GetProperty("states").EnumerateArray().Select(s => s.GetProperty("name").GetString()!).ToHashSet();
            string name = Path.GetFileName(file);
            Assert.Contains(root.GetProperty("defaultState").GetString(), states);
            foreach (var t in root.GetProperty("transitions").EnumerateArray())
            {
                string from = t.GetProperty("from").GetString()!, to = t.GetProperty("to").GetString()!;
                // "Any" is accepted only as a source; a transition that leads to it fails the next
                // check unless a state has that name.
                Assert.True(from == "Any" || states.Contains(from), $"{name}: unknown state {from}");
                Assert.True(states.Contains(to), $"{name}: unknown state {to}");
                foreach (var c in t.GetProperty("conditions").EnumerateArray())
                {
                    string p = c.GetProperty("parameter").GetString()!, mode = c.GetProperty("mode").GetString()!;
                    Assert.True(parameters.TryGetValue(p, out var type), $"{name}: unknown parameter {p}");
                    // The comparison mode dictates the parameter type: "greater" on a bool
                    // parameter gives "int" against "bool" and fails. An unknown mode maps to "?",
                    // which matches none of the types listed here.
                    string expected = mode switch { "equals" or "notEquals" or "greater" or "less" => "int", "true" or "false" => "bool", "set" => "trigger", _ => "?" };
                    Assert.Equal(expected, type);
                }
            }
        }
    }

    [Fact]
    public void Animations_the_game_asks_for_exist()
    {
        AssertSkeleton("hero", "idle", "walk", "jump", "climb", "die", "hammer_idle", "hammer_run");
        AssertSkeleton("ape", "dance", "idle", "climb", "climb_princess", "fall");
        AssertSkeleton("princess", "idle", "heart");
        AssertSkeleton("fire_enemy", "walk", "die");
        AssertSkeleton("walker", "walk", "die");

        AssertParameter("hero", "TarvoState", "int");
        AssertParameter("hero", "Death", "trigger");
        AssertParameter("fire_enemy", "State", "bool");
        AssertParameter("walker", "State", "bool");
        AssertParameter("ape_sprite", "Finish", "int");

        // the throw the skeletal ape shows on its "GBAttack" child lets the barrel go during the clip
        using (var attack = Load("animations/ape_attack.controller.json"))
        {
            // Single throws when the state is missing or appears twice, so both cases fail the
            // test.
            var state = attack.RootElement.GetProperty("states").EnumerateArray().Single(s => s.GetProperty("name").GetString() == "GrombalAttack");
            var events = ClipEvents(state.GetProperty("clip").GetString()!);
            Assert.Contains("ReleaseBarel", events);
        }
        // the sprite ape has a clip for the finale value 5, and its throwing clip makes the barrel before releasing it
        using (var ape = Load("animations/ape_sprite.controller.json"))
        {
            // The value is read only after the parameter name matches, so conditions on other
            // parameters need not carry one. Several transitions may lead to the finale, hence
            // Distinct before a single target is required.
            var targets = ape.RootElement.GetProperty("transitions").EnumerateArray()
                .Where(t => t.GetProperty("conditions").EnumerateArray().Any(c => c.GetProperty("parameter").GetString() == "Finish" && c.GetProperty("value").GetInt32() == 5))
                .Select(t => t.GetProperty("to").GetString()).Distinct().ToList();
            Assert.Single(targets);
            string defaultClip = ape.RootElement.GetProperty("states").EnumerateArray()
                .Single(s => s.GetProperty("name").GetString() == ape.RootElement.GetProperty("defaultState").GetString()).GetProperty("clip").GetString()!;
            // Compares the whole sequence in frame order, so swapped, repeated or additional
            // events fail as well as missing ones.
            Assert.Equal(new[] { "MakeBarel", "ReleaseBarel" }, ClipEvents(defaultClip));
        }
        // a hammer clip switches the collider on and off again within one loop
        foreach (var clip in new[] { "animations/hero_hammer_idle", "animations/hero_hammer_run" })
        {
            var events = ClipEvents(clip);
            Assert.NotEmpty(events);
            Assert.All(events, e => Assert.Equal("ActiveHammerCollier", e));
            // All events call the same function, so their count is what shows the state after a
            // loop: two switch the collider on and off, three would end it the other way round.
            Assert.True(events.Count % 2 == 0, clip + " leaves the hammer collider switched");
        }
    }

    [Fact]
    public void Control_sprites_come_in_the_relay_order()
    {
        using var doc = Load("sprites/ui.atlas.json");
        // EnumerateObject yields properties in the order they stand in the file, so this list
        // reflects the atlas order and moving an entry there fails the comparison.
        var names = doc.RootElement.GetProperty("sprites").EnumerateObject().Select(p => p.Name).Where(n => n.StartsWith("control_")).ToList();
        Assert.Equal(new[]
        {
            "control_jump_pressed", "control_jump_released", "control_left_pressed", "control_left_released",
            "control_right_pressed", "control_right_released", "control_down_pressed", "control_down_released",
            "control_up_pressed", "control_up_released",
        }, names);
    }

    [Fact]
    public void Generator_reproduces_the_committed_files_byte_for_byte()
    {
        // The random suffix gives each run its own folder, so runs at the same time cannot
        // overwrite each other's output.
        string temp = Path.Combine(Path.GetTempPath(), "assetgen-" + Guid.NewGuid().ToString("N"));
        try
        {
            var built = Generator.Run(temp);
            Assert.True(built.Files.Count > 100);
            var differ = new List<string>();
            foreach (var rel in built.Files.Keys)
            {
                string committed = Path.Combine(Assets, rel);
                // A missing file is recorded rather than read, since reading it would throw and
                // hide the remaining differences.
                if (!File.Exists(committed)) differ.Add(rel + " is not committed");
                else if (!File.ReadAllBytes(committed).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(temp, rel)))) differ.Add(rel + " differs");
            }
            var manifest = File.ReadAllLines(Path.Combine(Assets, Generator.ManifestName)).Where(l => l.Length > 0).ToList();
            // Order counts as well as content. This comes before the byte differences are
            // reported, so a manifest mismatch is the failure shown first.
            Assert.Equal(built.Files.Keys.ToList(), manifest);
            Assert.True(differ.Count == 0, "regenerate with `dotnet run --project tools/AssetGen -c Release`:\n" + string.Join("\n", differ));
        }
        finally
        {
            // The generator may fail before it creates the folder; deleting a missing folder would
            // throw from the finally block and replace the real error.
            if (Directory.Exists(temp)) Directory.Delete(temp, true);
        }
    }

    // --- helpers ---

    private static bool IsAssetRef(string v) =>
        v.StartsWith("sprites/") || v.StartsWith("animations/") || v.StartsWith("skeletons/") || v.StartsWith("audio/") || v.StartsWith("fonts/");

    /// <summary>Null when <paramref name="v"/> is not an asset name or names an existing asset, else what is wrong.</summary>
    private static string Resolve(string v)
    {
        if (!IsAssetRef(v)) return null;
        if (v.StartsWith("sprites/"))
        {
            // The part before '#' names the atlas and the part after it the sprite:
            // "sprites/ui#control_up_pressed" looks in sprites/ui.atlas.json for
            // control_up_pressed. Without '#' the name means a whole PNG.
            int hash = v.IndexOf('#');
            if (hash < 0) return File.Exists(Path.Combine(Assets, v + ".png")) ? null : "has no PNG";
            string atlas = Path.Combine(Assets, v[..hash] + ".atlas.json");
            if (!File.Exists(atlas)) return "has no atlas";
            using var doc = JsonDocument.Parse(File.ReadAllText(atlas), JsonOptions);
            return doc.RootElement.GetProperty("sprites").TryGetProperty(v[(hash + 1)..], out _) ? null : "is not in its atlas";
        }
        if (v.StartsWith("animations/"))
            return File.Exists(Path.Combine(Assets, v + ".anim.json")) || File.Exists(Path.Combine(Assets, v + ".controller.json")) ? null : "has no clip or state machine";
        if (v.StartsWith("skeletons/")) return File.Exists(Path.Combine(Assets, v + ".skeleton.json")) ? null : "has no skeleton";
        if (v.StartsWith("audio/")) return File.Exists(Path.Combine(Assets, v + ".wav")) ? null : "has no WAV";
        // Only "fonts/" is left at this point. A prefix added to IsAssetRef needs its own branch
        // above, or its names will be looked up as fonts.
        return File.Exists(Path.Combine(Assets, v + ".font.json")) ? null : "has no font";
    }

    /// <summary>
    /// Walks the tree depth first and yields string values only; property names, numbers, booleans
    /// and nulls are passed over. It runs lazily, so the document must stay open until the caller
    /// has finished the loop.
    /// </summary>
    private static IEnumerable<string> Strings(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String: yield return e.GetString()!; break;
            case JsonValueKind.Array: foreach (var x in e.EnumerateArray()) foreach (var s in Strings(x)) yield return s; break;
            case JsonValueKind.Object: foreach (var p in e.EnumerateObject()) foreach (var s in Strings(p.Value)) yield return s; break;
        }
    }

    /// <summary>
    /// Takes a path relative to the asset folder, extension included. The caller owns the document
    /// and must dispose it.
    /// </summary>
    private static JsonDocument Load(string rel) => JsonDocument.Parse(File.ReadAllText(Path.Combine(Assets, rel)), JsonOptions);

    /// <summary>
    /// Returns the function names a clip calls, ordered by frame, or an empty list when the clip
    /// has no "events" property.
    /// </summary>
    private static List<string> ClipEvents(string clipRef)
    {
        using var doc = Load(clipRef + ".anim.json");
        if (!doc.RootElement.TryGetProperty("events", out var events)) return new List<string>();
        // OrderBy is stable, so events on the same frame keep their file order. ToList copies the
        // names out before the document is disposed on return.
        return events.EnumerateArray().OrderBy(e => e.GetProperty("frame").GetInt32()).Select(e => e.GetProperty("function").GetString()!).ToList();
    }

    private static void AssertSkeleton(string name, params string[] animations)
    {
        using var doc = Load($"skeletons/{name}.skeleton.json");
        var anims = doc.RootElement.GetProperty("animations");
        foreach (var a in animations)
        {
            Assert.True(anims.TryGetProperty(a, out var anim), $"skeleton {name} lacks \"{a}\"");
            Assert.True(anim.GetProperty("duration").GetDouble() > 0);
        }
    }

    /// <summary>
    /// Name and type must match within one entry; a parameter of the right name with another type
    /// does not count.
    /// </summary>
    private static void AssertParameter(string controller, string parameter, string type)
    {
        using var doc = Load($"animations/{controller}.controller.json");
        Assert.Contains(doc.RootElement.GetProperty("parameters").EnumerateArray(),
            p => p.GetProperty("name").GetString() == parameter && p.GetProperty("type").GetString() == type);
    }

    /// <summary>
    /// Climbs from the folder of the test binaries until one contains the solution file, so the
    /// tests do not depend on the working directory. Past the drive root Parent is null and the
    /// loop ends in the exception, which surfaces as a type initialisation error.
    /// </summary>
    private static string FindRepo()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "GirderHero.slnx"))) return d.FullName;
        throw new InvalidOperationException("repository root not found");
    }

    private sealed record Wav(int Channels, int SampleRate, int Bits, short[] Samples)
    {
        public static Wav Read(string path)
        {
            var b = File.ReadAllBytes(path);
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(b, 0, 4));
            Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(b, 8, 4));
            // Chunks begin after the 12-byte header: "RIFF", a 4-byte size that is not checked,
            // and "WAVE".
            int pos = 12, channels = 0, rate = 0, bits = 0;
            short[] samples = null;
            while (pos + 8 <= b.Length)
            {
                string id = System.Text.Encoding.ASCII.GetString(b, pos, 4);
                int size = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(pos + 4));
                // A chunk size that runs past the end of the file makes AsSpan throw, so a
                // truncated file fails here.
                var body = b.AsSpan(pos + 8, size);
                if (id == "fmt ")
                {
                    // Format tag 1 is uncompressed PCM. Channels, sample rate and bit depth lie at
                    // offsets 2, 4 and 14 of the chunk.
                    Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(body));
                    channels = BinaryPrimitives.ReadInt16LittleEndian(body[2..]);
                    rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                    bits = BinaryPrimitives.ReadInt16LittleEndian(body[14..]);
                }
                else if (id == "data")
                {
                    // Two bytes per sample are assumed whatever the header says; the clip test
                    // asserts 16 bits separately.
                    samples = new short[size / 2];
                    for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(body[(i * 2)..]);
                }
                // Chunks are padded to even length without the pad being counted in the size: a
                // body of 5 bytes advances by 8 + 5 + 1 = 14.
                pos += 8 + size + (size & 1);
            }
            Assert.NotNull(samples);
            return new Wav(channels, rate, bits, samples);
        }
    }

    /// <summary>Reads 8-bit grey, RGB and RGBA PNGs without interlacing, which is all the generator writes.</summary>
    private sealed class Png
    {
        public int Width, Height, ColourType;
        /// <summary>
        /// Unfiltered rows from top to bottom without gaps or filter bytes, Width * Height * _bpp
        /// bytes in all.
        /// </summary>
        private byte[] _pixels;
        /// <summary>
        /// Bytes per pixel, derived from ColourType; both the unfiltering and the pixel lookup step
        /// by it.
        /// </summary>
        private int _bpp;

        public static Png Read(string path)
        {
            var b = File.ReadAllBytes(path);
            Assert.True(b.AsSpan(0, 8).SequenceEqual(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }), path + " is not a PNG");
            var png = new Png();
            // The compressed image is one zlib stream that may be split over several IDAT chunks,
            // so their bodies are joined before decompressing.
            using var idat = new MemoryStream();
            int pos = 8;
            while (pos + 8 <= b.Length)
            {
                // PNG numbers are big-endian, unlike those in WAV files.
                int len = BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(pos));
                string type = System.Text.Encoding.ASCII.GetString(b, pos + 4, 4);
                var data = b.AsSpan(pos + 8, len);
                if (type == "IHDR")
                {
                    png.Width = BinaryPrimitives.ReadInt32BigEndian(data);
                    png.Height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    // Byte 8 is the bit depth, 9 the colour type and 12 the interlace method.
                    // Unfilter handles neither other depths nor interlaced rows, so both are
                    // refused here.
                    Assert.Equal(8, data[8]);
                    png.ColourType = data[9];
                    Assert.Equal(0, data[12]);
                }
                else if (type == "IDAT") idat.Write(data);
                else if (type == "IEND") break;
                // Twelve bytes surround each body: length, type and a trailing checksum, which is
                // skipped without being verified.
                pos += 12 + len;
            }
            // Palette images (3) and grey with alpha (4) end in the exception.
            png._bpp = png.ColourType switch { 0 => 1, 2 => 3, 6 => 4, _ => throw new InvalidDataException("colour type " + png.ColourType) };
            // Writing left the position at the end; without the rewind the decompressor would find
            // no input.
            idat.Position = 0;
            using var z = new ZLibStream(idat, CompressionMode.Decompress);
            using var raw = new MemoryStream();
            z.CopyTo(raw);
            png._pixels = Unfilter(raw.ToArray(), png.Width, png.Height, png._bpp);
            return png;
        }

        /// <summary>
        /// Undoes the per-row prediction. Each input row is one filter byte followed by stride
        /// bytes, so an RGB image 10 wide has a stride of 30 and its rows start at 0, 31 and 62.
        /// </summary>
        private static byte[] Unfilter(byte[] data, int w, int h, int bpp)
        {
            int stride = w * bpp;
            var outp = new byte[stride * h];
            for (int y = 0; y < h; y++)
            {
                int type = data[y * (stride + 1)];
                for (int i = 0; i < stride; i++)
                {
                    int x = data[y * (stride + 1) + 1 + i];
                    // The neighbours to the left, above and above left come from the output,
                    // already restored, which is why rows and bytes must be handled in ascending
                    // order. Outside the image they count as 0.
                    int a = i >= bpp ? outp[y * stride + i - bpp] : 0;
                    int up = y > 0 ? outp[(y - 1) * stride + i] : 0;
                    int c = i >= bpp && y > 0 ? outp[(y - 1) * stride + i - bpp] : 0;
                    int pred = type switch
                    {
                        0 => 0, 1 => a, 2 => up, 3 => (a + up) >> 1,
                        4 => Paeth(a, up, c),
                        _ => throw new InvalidDataException("filter " + type),
                    };
                    // The sum is meant to wrap modulo 256: 200 + 100 becomes 44.
                    outp[y * stride + i] = (byte)(x + pred);
                }
            }
            return outp;
        }

        /// <summary>
        /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For a 10, b 20,
        /// c 12 the estimate is 18, the distances are 8, 2 and 6, and the result is 20.
        /// </summary>
        private static int Paeth(int a, int b, int c)
        {
            int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
            return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
        }

        /// <summary>
        /// Grey is repeated over the three colours, and images without alpha report 255.
        /// Coordinates are not checked: an x equal to Width reads the first pixel of the next row,
        /// so callers test their rects first.
        /// </summary>
        public (byte R, byte G, byte B, byte A) Pixel(int x, int y)
        {
            int o = (y * Width + x) * _bpp;
            return _bpp switch
            {
                1 => (_pixels[o], _pixels[o], _pixels[o], 255),
                3 => (_pixels[o], _pixels[o + 1], _pixels[o + 2], 255),
                _ => (_pixels[o], _pixels[o + 1], _pixels[o + 2], _pixels[o + 3]),
            };
        }

        /// <summary>
        /// One pixel with any alpha above 0 is enough. An image without an alpha channel therefore
        /// answers true for any non-empty area, and an empty area answers false.
        /// </summary>
        public bool AnyOpaque(int x0, int y0, int w, int h)
        {
            for (int y = y0; y < y0 + h; y++)
                for (int x = x0; x < x0 + w; x++)
                    if (Pixel(x, y).A > 0) return true;
            return false;
        }
    }
}
