using System.Buffers.Binary;
using GirderHero.Platform;

namespace GirderHero.Tests.Models;

/// <summary>
/// Every kind of data file refuses what would load into a wrong game: a misspelt field, a key written twice, a
/// value of the wrong kind, a missing field, a number that is not a number and a value out of its range. Each
/// refusal names the file and the field.
/// </summary>
public class DataFileRefusalTests : ModelTest
{
    private const string Clip = """{ "fps": 10, "loop": true, "frames": ["sprites/pic"] }""";
    private const string Skeleton = """{ "parts": [ { "name": "body", "sprite": "sprites/pic" } ], "animations": { "idle": { "duration": 1, "timelines": [ { "part": "body", "keys": [ { "time": 0, "alpha": 1 } ] } ] } } }""";
    private const string Controller = """{ "parameters": [ { "name": "State", "type": "int" } ], "states": [ { "name": "A", "speed": 1 } ], "transitions": [ { "from": "Any", "to": "A", "conditions": [ { "parameter": "State", "mode": "equals", "value": 1 } ] } ] }""";
    private const string Font = """{ "texture": "pic.png", "size": 8, "glyphs": { "A": { "rect": [0, 0, 2, 2], "advance": 3 } } }""";
    private const string Atlas = """{ "texture": "pic.png", "pixelsPerUnit": 32, "sprites": { "a": { "rect": [0, 0, 2, 2] } } }""";

    // where each kind lives, its file extension, a good file of it, and how the game asks for one by asset path
    private static readonly Dictionary<string, (string folder, string extension, string text, Func<string, object> load)> Formats = new()
    {
        ["clip"] = ("anims", ".anim.json", Clip, p => Assets.Load<AnimationClip>(p)),
        ["skeleton"] = ("skeletons", ".skeleton.json", Skeleton, p => Assets.Load<SkeletonData>(p)),
        ["controller"] = ("anims", ".controller.json", Controller, p => Assets.Load<RuntimeAnimatorController>(p)),
        ["font"] = ("sprites", ".font.json", Font, p => Assets.Load<GirderHero.Platform.Font>(p)),
        ["atlas"] = ("sprites", ".atlas.json", Atlas, p => Assets.Load<Sprite>(p + "#a")),
    };

    public static TheoryData<string, string, string, string> Cases => new()
    {
        // format, what to replace, with what, what the refusal says
        { "clip", "\"fps\"", "\"fsp\"", "unknown field \"fsp\"" },
        { "clip", "\"loop\": true", "\"loop\": true, \"loop\": false", "'loop'" },
        { "clip", "\"loop\": true", "\"loop\": \"yes\"", "\"loop\": must be true or false, not a string" },
        { "clip", ", \"frames\": [\"sprites/pic\"]", "", "\"frames\" is missing" },
        { "clip", "\"fps\": 10", "\"fps\": 1e39", "\"fps\": 1e39 is not a usable number" },
        { "clip", "\"fps\": 10", "\"fps\": 1e30", "\"fps\": 1e30 is out of range" },
        { "clip", "[\"sprites/pic\"]", "[]", "\"frames\": must not be empty" },
        { "skeleton", "\"sprite\": \"sprites/pic\"", "\"sprite\": 12345", "part 0, \"sprite\": must be a string, not a number" },
        { "skeleton", "\"duration\": 1", "\"duration\": -1", "animation \"idle\", \"duration\": -1 is out of range" },
        { "skeleton", "\"alpha\": 1", "\"alfa\": 1", "key 0: unknown field \"alfa\"" },
        { "skeleton", "\"name\": \"body\",", "", "\"name\" is missing" },
        { "controller", "\"speed\": 1", "\"speed\": \"fast\"", "\"speed\": must be a number, not a string" },
        { "controller", "\"states\"", "\"defaultStat\": \"A\", \"states\"", "unknown field \"defaultStat\"" },
        { "controller", "[ { \"name\": \"A\", \"speed\": 1 } ]", "[]", "\"states\": must not be empty" },
        { "font", "\"size\": 8", "\"size\": 0", "\"size\": 0 is out of range" },
        { "font", "\"size\": 8", "\"sise\": 8", "unknown field \"sise\"" },
        { "font", "[0, 0, 2, 2]", "[0, 0, 1e39, 2]", "glyph \"A\", \"rect\": 1e39 is not a usable number" },
        { "font", "\"advance\": 3", "\"advance\": 3, \"advance\": 4", "'advance'" },
        { "atlas", "\"pixelsPerUnit\": 32", "\"pixelsPerUnit\": 0", "\"pixelsPerUnit\": 0 is out of range" },
        { "atlas", "\"pixelsPerUnit\": 32", "\"pixelsPerUnit\": 1e308", "\"pixelsPerUnit\": 1e308 is not a usable number" },
        { "atlas", "\"rect\": [0, 0, 2, 2]", "\"rect\": [0, 0, 2]", "sprite \"a\", \"rect\": must be 4 numbers" },
    };

    [Theory, MemberData(nameof(Cases))]
    public void A_bad_value_stops_the_load_naming_file_and_field(string format, string find, string replace, string problem)
    {
        WriteBytes("sprites/pic.png", PngWriter.Encode(2, 2, 6, new byte[16]));
        var (folder, extension, text, load) = Formats[format];
        WriteText(folder + "/good" + extension, text);
        Assert.NotNull(load(folder + "/good")); // the table's own text is a good file

        Assert.Contains(find, text);
        string file = folder + "/bad" + extension;
        WriteText(file, text.Replace(find, replace));
        var e = Assert.ThrowsAny<Exception>(() => load(folder + "/bad"));
        Assert.True(e is InvalidDataException, $"{e.GetType().Name}: {e.Message}");
        Assert.Contains(Path.GetFileName(file), e.Message);
        Assert.Contains(problem, e.Message);
        Assert.DoesNotContain("\n", e.Message);
    }

    [Fact]
    public void A_PNG_whose_pixel_data_is_damaged_behind_a_good_chunk_checksum_is_refused()
    {
        var png = PngWriter.Encode(4, 4, 6, Enumerable.Range(0, 64).Select(i => (byte)(i * 7)).ToArray());
        // find the image data chunk, damage a byte of it, then give the chunk a correct checksum again
        int at = 8;
        while (System.Text.Encoding.ASCII.GetString(png, at + 4, 4) != "IDAT") at += 12 + BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
        int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
        png[at + 8 + length - 5] ^= 0x01; // the last compressed byte before the zlib trailer
        BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(at + 8 + length), Png.Crc(png.AsSpan(at + 4, 4 + length)));

        var e = Assert.Throws<Png.FormatException>(() => Png.Decode(png, out _, out _));
        Assert.Contains("corrupt image data", e.Message);
    }
}
