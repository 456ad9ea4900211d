using System.Reflection;
using System.Text.Json.Nodes;
using GirderHero.App;
using GirderHero.Platform;

namespace GirderHero.Tests.Startup;

/// <summary>The start-up's compiling ahead: the list's lines find their methods, and a run plays as without it.</summary>
[Collection(Serial.ChildProcesses)]
public class StartupCompilerTests : IDisposable
{
    private readonly TempFolder dir = new();

    public void Dispose() => dir.Dispose();

    private static string Describe(MethodBase m) => $"{m.DeclaringType}.{m}";

    public static TheoryData<string, string[]> Lines => new()
    {
        { "GirderHero.Platform.Png:Crc(System.ReadOnlySpan`1[ubyte])", new[] { "GirderHero.Platform.Png.UInt32 Crc(System.ReadOnlySpan`1[System.Byte])" } },
        // constructors by their number of parameters; the type initializer compiled, not run
        { "GirderHero.Platform.Texture2D:.ctor(int,int)", new[] { "GirderHero.Platform.Texture2D.Void .ctor(Int32, Int32)" } },
        { "GirderHero.Platform.Png:.cctor()", new[] { "GirderHero.Platform.Png.Void .cctor()" } },
        // a generic type over a value type of ours, and the compiler's shared code for class arguments
        { "System.Collections.Generic.Dictionary`2[char,GirderHero.Platform.Font+Glyph]:Remove(ushort)",
          new[] { "System.Collections.Generic.Dictionary`2[System.Char,GirderHero.Platform.Font+Glyph].Boolean Remove(Char)" } },
        { "System.Collections.Generic.List`1[System.__Canon]:Add(System.__Canon)",
          new[] { "System.Collections.Generic.List`1[System.Object].Void Add(System.Object)" } },
        // a generic method: its shared code is made with a class its constraint allows
        { "GirderHero.Platform.GameObject:AddComponent[System.__Canon]()",
          new[] { "GirderHero.Platform.GameObject.GirderHero.Platform.Component AddComponent[Component]()" } },
        // nothing by these names any more, or never: passed over
        { "GirderHero.Platform.Png:NoLongerHere(int)", new string[0] },
        { "GirderHero.Platform.Png:Crc(int,int)", new string[0] },
        { "GirderHero.Platform.NoSuchType:Crc()", new string[0] },
        { "Someone.Else:Crc()", new string[0] },
        { "System.Collections.Generic.List`1[GirderHero.Platform.NoSuchType]:Add(GirderHero.Platform.NoSuchType)", new string[0] },
        { "not a method at all", new string[0] },
    };

    [Theory, MemberData(nameof(Lines))]
    public void A_line_names_its_methods_or_none(string line, string[] expected)
    {
        Assert.Equal(expected, StartupCompiler.Resolve(line).Select(Describe).ToArray());
    }

    [Fact]
    public void Shared_code_whose_parameter_asks_for_interfaces_is_made_with_a_class_that_has_them()
    {
        var m = Assert.Single(StartupCompiler.Resolve("GirderHero.Platform.LiveList`1[System.__Canon]:Clear()"));
        Assert.Equal(typeof(LiveList<>), m.DeclaringType!.GetGenericTypeDefinition());
        var argument = m.DeclaringType.GetGenericArguments()[0];
        Assert.True(argument.IsClass && typeof(ILiveMember).IsAssignableFrom(argument), argument.FullName);
    }

    [Fact]
    public void A_headless_start_leaves_out_what_only_a_window_start_compiles()
    {
        var headless = StartupCompiler.ReadList(window: false);
        var window = StartupCompiler.ReadList(window: true);
        Assert.Equal(headless, window.Take(headless.Length));
        Assert.DoesNotContain(headless, l => l.StartsWith("GirderHero.Desktop.", StringComparison.Ordinal));
        Assert.Contains(window, l => l.StartsWith("GirderHero.Desktop.", StringComparison.Ordinal));
    }

    [Fact]
    public void The_built_list_names_the_methods_the_build_has()
    {
        var lines = StartupCompiler.ReadList(window: true);
        Assert.True(lines.Length > 500, $"{lines.Length} lines in {StartupCompiler.ListResource}");
        var stale = lines.Where(l => !StartupCompiler.Resolve(l).Any()).ToList();
        // a renamed method costs start-up time only; many of them mean the list wants making again
        Assert.True(stale.Count <= lines.Length / 20,
            $"{stale.Count} of {lines.Length} lines name no method (tools/startup-methods.sh makes the list again): " +
            string.Join("; ", stale.Take(10)));
    }

    /// <summary>The code compiled ahead is the code compiled at the first call: play is the same to the byte.</summary>
    [Fact]
    public void A_run_plays_the_same_with_and_without_compiling_ahead()
    {
        string Report(string compiler)
        {
            string report = dir.File($"report-{compiler}.json");
            var psi = ChildProcess.StartInfo("GirderHero.App.dll", "--headless", "--scene", "1", "--seed", "1", "--frames", "600",
                "--report", report, "--data-dir", dir.File("data-" + compiler));
            psi.Environment["GIRDER_HERO_ASSETS"] = Assets.root;
            psi.Environment[StartupCompiler.SwitchVariable] = compiler;
            using var p = System.Diagnostics.Process.Start(psi)!;
            string err = "";
            var errReader = new Thread(() => err = p.StandardError.ReadToEnd());
            errReader.Start();
            p.StandardOutput.ReadToEnd();
            Assert.True(p.WaitForExit(120_000));
            errReader.Join();
            Assert.True(p.ExitCode == 0, err);
            var json = JsonNode.Parse(File.ReadAllText(report))!.AsObject();
            json.Remove("wallClock");
            return json.ToJsonString();
        }
        Assert.Equal(Report("0"), Report("1"));
    }
}
