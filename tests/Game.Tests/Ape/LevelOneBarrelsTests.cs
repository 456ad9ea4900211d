using System.Text.Json;
using GirderHero.Game;
using GirderHero.Platform;
using GirderHero.Platform.Hosting;

namespace GirderHero.Tests.Ape;

/// <summary>Level 1 played headless for three minutes with no input, as the command line would run it.</summary>
public class LevelOneBarrelsTests : ApeTest
{
    private sealed class Track
    {
        public float born, gone = -1, lowest = float.MaxValue;
        public bool dropped, blue;
        public Vector3 last;
        public readonly HashSet<string> girders = new();
    }

    [Fact]
    public void Three_minutes_without_input()
    {
        string dir = Path.Combine(Path.GetTempPath(), "gh-level1-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string script = Path.Combine(dir, "reports.txt");
            File.WriteAllText(script,
                "# a state report at minute 1, 2 and 3\n" +
                $"3600 report {Path.Combine(dir, "m1.json")}\n" +
                $"7200 report {Path.Combine(dir, "m2.json")}\n" +
                $"10800 report {Path.Combine(dir, "m3.json")}\n");
            var options = new HostOptions
            {
                Scene = "1", Headless = true, Frames = 10800, Seed = 1, InputFile = script,
                DataDir = Path.Combine(dir, "data"), GameAssemblies = new[] { typeof(Barel).Assembly },
                // free mode: a hero in the barrels' way always comes back, so nothing ends the level early
                PrepareEngine = () => StaticStrings.MODEPLAY = 2,
            };

            var tracks = new Dictionary<int, Track>();
            Vector3 drumAt = default;
            Vector3 GameObjectPosition(string path) => drumAt;
            using (var runner = new GameRunner(options, new HeadlessHost()))
            {
                runner.Boot();
                drumAt = GameObject.Find("Level/DestroyZone").transform.position;
                while (runner.Step()) Observe(tracks);
                runner.Finish();
            }

            var reports = new[] { "m1", "m2", "m3" }.Select(n => JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, n + ".json")))).ToArray();
            var objects = reports.Select(r => r.RootElement.GetProperty("objects").GetArrayLength()).ToArray();
            var barrelsLive = reports.Select(r => r.RootElement.GetProperty("objects").EnumerateArray().Count(o => o.GetProperty("tag").GetString() == "Barrel")).ToArray();
            var errors = reports[2].RootElement.GetProperty("log").EnumerateArray()
                .Where(l => l.GetProperty("level").GetString() == "Error").Select(l => l.GetProperty("message").GetString()).ToArray();
            string summary = $"objects {string.Join("/", objects)}, live barrels {string.Join("/", barrelsLive)}, thrown {tracks.Count}";

            // barrels keep coming: the ape throws one every 3.66 s all along
            for (int minute = 0; minute < 3; minute++)
                Assert.True(tracks.Values.Count(t => t.born >= 60 * minute && t.born < 60 * (minute + 1)) >= 16, summary);
            Assert.Contains(tracks.Values, t => t.blue);
            // they roll down: from the top girder over the others to the bottom one
            var finished = tracks.Values.Where(t => t.gone >= 0).ToList();
            Assert.True(finished.Count >= 35, summary);
            Assert.True(finished.Count(t => t.girders.Contains("Girder 1")) >= finished.Count * 0.8, summary);
            // some take a ladder on the way
            Assert.True(tracks.Values.Count(t => t.dropped) >= 5, summary);
            // and all leave the level: none lives more than a minute; most roll the bottom girder to its right end,
            // into the drum or into the idle hero who stands beside it
            Assert.All(tracks.Values, t => Assert.True((t.gone < 0 ? 180f : t.gone) - t.born < 60f, $"a barrel born at {t.born} lived too long ({summary})"));
            var drum = GameObjectPosition("Level/DestroyZone");
            int atTheEnd = finished.Count(t => t.last.x > drum.x - 3f && t.last.y < drum.y + 1.5f);
            Assert.True(atTheEnd >= finished.Count * 0.7, $"{atTheEnd} of {finished.Count} at the bottom right; {summary}");
            // nothing piles up
            Assert.All(barrelsLive, n => Assert.InRange(n, 3, 16));
            Assert.InRange(objects.Max() - objects.Min(), 0, 20);
            Assert.Empty(errors);
            Assert.Empty(Errors());
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static void Observe(Dictionary<int, Track> tracks)
    {
        foreach (var (id, t) in tracks)
            if (t.gone < 0 && !Engine.AllObjects.Any(o => o.GetInstanceID() == id)) t.gone = Time.time;
        foreach (var go in Engine.AllObjects)
        {
            var b = go.GetComponent<Barel>();
            if (b == null) continue;
            int id = go.GetInstanceID();
            if (!tracks.TryGetValue(id, out var t)) tracks[id] = t = new Track { born = Time.time, blue = b.isBlueBarrel };
            t.last = go.transform.position;
            t.lowest = Math.Min(t.lowest, t.last.y);
            if (b.Dropping) t.dropped = true;
            if (b.Ground != null) t.girders.Add(b.Ground.name);
        }
    }
}
