/*
 * Runs the asset generator from the command line in one of two modes. The contact-sheet mode
 * builds the set, writes one picture and returns; otherwise Generator.Run works on an output root,
 * and only a run without arguments refreshes the docs too. The exit code is 0 on success, 2 when
 * the usage text is printed and 1 when an exception is caught.
 */
using GirderHero.AssetGen;
using GirderHero.AssetGen.Output;

// dotnet run --project tools/AssetGen -c Release                  regenerate assets/ and the docs pictures
// dotnet run --project tools/AssetGen -c Release -- OUTPUT_ROOT   write the assets somewhere else
// dotnet run --project tools/AssetGen -c Release -- contact-sheet FILE.png [SCALE [ATLAS_PREFIX]]
try
{
    string repo = RepoRoot();
    // Has to come before the argument count check below, which would reject the extra arguments of
    // this mode.
    if (args.Length >= 1 && args[0] == "contact-sheet")
    {
        string file = args.Length >= 2 ? args[1] : Path.Combine(repo, "docs", "contact-sheet.png");
        var set = Generator.Build();
        int scale = args.Length >= 3 ? int.Parse(args[2]) : 2;
        string only = args.Length >= 4 ? args[3] : null;
        // The full path is taken first because a bare name such as sheet.png has no directory part
        // to create.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
        File.WriteAllBytes(file, PngWriter.Encode(ContactSheet.Render(set, scale, only)));
        Console.WriteLine($"contact sheet written to {file}");
        return 0;
    }
    if (args.Length > 1 || (args.Length == 1 && args[0].StartsWith('-')))
    {
        Console.Error.WriteLine("usage: AssetGen [OUTPUT_ROOT] | contact-sheet [FILE.png]");
        return 2;
    }
    string root = args.Length == 1 ? Path.GetFullPath(args[0]) : Path.Combine(repo, "assets");
    var built = Generator.Run(root);
    Console.WriteLine($"{built.Files.Count} asset files written under {root}");
    if (args.Length == 0)
    {
        string docs = Path.Combine(repo, "docs");
        File.WriteAllBytes(Path.Combine(docs, "contact-sheet.png"), PngWriter.Encode(ContactSheet.Render(built)));
        File.WriteAllText(Path.Combine(docs, "asset-catalogue.md"), Catalogue.Render(built));
        File.WriteAllBytes(Path.Combine(docs, "mockup-level.png"), PngWriter.Encode(Mockup.Render(built)));
        Console.WriteLine("docs/contact-sheet.png, docs/mockup-level.png and docs/asset-catalogue.md written");
    }
    return 0;
}
catch (Exception e)
{
    Console.Error.WriteLine("AssetGen failed: " + e.Message);
    return 1;
}

static string RepoRoot()
{
    // Searches upwards from the working directory, then from the program's own folder, so a build
    // inside the repository finds the solution file even when started elsewhere.
    foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "GirderHero.slnx"))) return d.FullName;
    return Directory.GetCurrentDirectory();
}
