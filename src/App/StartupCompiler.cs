using System.Reflection;
using System.Runtime.CompilerServices;

namespace GirderHero.App;

/// <summary>
/// Tiered compilation is off (App.csproj), so every method is compiled fully optimised at its first call and a
/// start-up spends most of its time in the compiler. This compiles the methods a start-up calls on worker
/// threads while the main thread works, in the order a headless start first calls them
/// (<c>startup-methods.txt</c>, whose header says how it is made), so the main thread finds most of them ready.
/// It only compiles: no listed method runs, and no static constructor either. The code made is the same code
/// the main thread would have made, so nothing a run does changes, only when its methods are compiled.
/// </summary>
internal static class StartupCompiler
{
    public const string ListResource = "GirderHero.App.startup-methods.txt";
    /// <summary>Set to 0, the main thread compiles everything itself, as when the list is made.</summary>
    public const string SwitchVariable = "GIRDER_HERO_STARTUP_COMPILER";
    /// <summary>The list's lines after this one are what a window start adds (its host, Raylib).</summary>
    public const string WindowMarker = "# window";

    /// <summary>
    /// Level 1 started in 0.85, 0.49, 0.38, 0.33 and 0.30 s with 1, 2, 3, 4 and 6 workers (a loaded machine,
    /// docs/bench-level.md); the compiling is shared out, not done twice, so more workers cost no more work.
    /// </summary>
    private const int MaxWorkers = 4;

    /// <summary>Where the types of each namespace live: the list names types as the compiler does, without their assembly.</summary>
    private static readonly (string prefix, string[] assemblies)[] Homes =
    {
        ("GirderHero.Platform.", new[] { "GirderHero.Platform" }),
        ("GirderHero.Game.", new[] { "GirderHero.Game" }),
        ("GirderHero.App.", new[] { "GirderHero.App" }),
        ("nkast.Aether.Physics2D.", new[] { "Aether.Physics2D" }),
        ("GirderHero.Desktop.", new[] { "GirderHero.Platform.Desktop" }),
        ("Raylib_cs.", new[] { "Raylib-cs" }),
        ("System.CommandLine.", new[] { "System.CommandLine" }),
        ("Microsoft.Data.Sqlite.", new[] { "Microsoft.Data.Sqlite" }),
        ("SQLitePCL.", new[] { "SQLitePCLRaw.core", "SQLitePCLRaw.batteries_v2", "SQLitePCLRaw.provider.e_sqlite3" }),
        // the framework's, after its core library
        ("System.", new[] { "System.Private.CoreLib", "System.Collections", "System.Linq", "System.Collections.Concurrent",
                            "System.Text.Json", "System.Memory", "System.Runtime" }),
    };

    private static int started;
    private static string[] lines = Array.Empty<string>();
    private static int next = -1;

    /// <summary>
    /// Starts the workers once a process; they run in the background and end with the list. The command line
    /// is not parsed yet: "--headless" among the arguments leaves out what only a window start needs.
    /// </summary>
    public static void Start(string[] args)
    {
        if (Interlocked.Exchange(ref started, 1) != 0) return;
        if (Environment.GetEnvironmentVariable(SwitchVariable) == "0") return;
        int workers = Math.Min(MaxWorkers, Environment.ProcessorCount - 1);
        if (workers <= 0) return; // one core: the main thread's own compiling is all there is room for
        lines = ReadList(window: Array.IndexOf(args, "--headless") < 0);
        for (int i = 0; i < workers; i++)
            new Thread(Work) { IsBackground = true, Name = "start-up compiler" }.Start();
    }

    private static void Work()
    {
        for (int i = Interlocked.Increment(ref next); i < lines.Length; i = Interlocked.Increment(ref next))
        {
            try
            {
                foreach (var method in Resolve(lines[i])) RuntimeHelpers.PrepareMethod(method.MethodHandle);
            }
            catch (Exception e) when (e is TypeLoadException or FileNotFoundException or BadImageFormatException or
                                          ArgumentException or MemberAccessException or InvalidOperationException)
            {
                // a method that cannot be compiled ahead is compiled at its first call, as without the list
            }
        }
    }

    /// <summary>
    /// The list's lines: one method a line, "Namespace.Type:Name(parameter types)", '#' for a comment; those
    /// after <see cref="WindowMarker"/> only for a window start.
    /// </summary>
    public static string[] ReadList(bool window)
    {
        using var stream = typeof(StartupCompiler).Assembly.GetManifestResourceStream(ListResource);
        if (stream == null) return Array.Empty<string>();
        using var reader = new StreamReader(stream);
        var list = new List<string>();
        while (reader.ReadLine() is string line)
        {
            if (line == WindowMarker && !window) break;
            if (line.Length > 0 && line[0] != '#') list.Add(line);
        }
        return list.ToArray();
    }

    /// <summary>
    /// The methods a line names: by type, name, type arguments and number of parameters (overloads with as many
    /// parameters are all taken, which costs a little compiling and nothing else); none when it names nothing any
    /// more. The compiler's "System.__Canon" (the code shared by all class type arguments) is made with the
    /// argument's own base class, or object.
    /// </summary>
    public static IEnumerable<MethodBase> Resolve(string line)
    {
        int open = line.IndexOf('(');
        int colon = open < 0 ? -1 : TopLevelIndexOf(line, ':', 0, open);
        if (colon <= 0 || line[^1] != ')') return Array.Empty<MethodBase>();
        int at = 0;
        var type = ParseType(line, ref at, null);
        if (type == null || at != colon || type.ContainsGenericParameters) return Array.Empty<MethodBase>();
        string name = line[(colon + 1)..open];
        string methodArguments = null;
        int bracket = name.IndexOf('[');
        if (bracket > 0)
        {
            methodArguments = name[bracket..];
            name = name[..bracket];
        }
        int parameters = CountParameters(line.AsSpan(open + 1, line.Length - open - 2));

        var found = new List<MethodBase>();
        if (name == ".cctor")
        {
            if (type.TypeInitializer != null && parameters == 0) found.Add(type.TypeInitializer);
            return found;
        }
        const BindingFlags all = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic |
                                 BindingFlags.Instance | BindingFlags.Static;
        if (name == ".ctor")
        {
            foreach (var c in type.GetConstructors(all & ~BindingFlags.Static))
                if (c.GetParameters().Length == parameters) found.Add(c);
            return found;
        }
        foreach (var m in type.GetMethods(all))
        {
            if (m.Name != name || m.IsAbstract || m.GetParameters().Length != parameters) continue;
            if (methodArguments == null) { if (!m.IsGenericMethodDefinition) found.Add(m); continue; }
            if (!m.IsGenericMethodDefinition) continue;
            var formal = m.GetGenericArguments();
            int i = 0;
            var actual = ParseArguments(methodArguments, ref i, formal);
            if (actual == null || actual.Length != formal.Length) continue;
            try { found.Add(m.MakeGenericMethod(actual)); }
            catch (ArgumentException) { } // the arguments found do not meet the constraints: left to its first call
        }
        return found;
    }

    /// <summary>
    /// A type as the compiler writes it ("Ns.Outer`2+Inner[int,System.__Canon]", "System.String[]"), from
    /// <paramref name="at"/>; null when it is not found. <paramref name="formal"/> is the generic parameter the
    /// type stands for, if any.
    /// </summary>
    private static Type ParseType(string text, ref int at, Type formal)
    {
        int start = at;
        while (at < text.Length && text[at] is not ('[' or ']' or ',' or ':' or '(')) at++;
        string name = text[start..at];
        Type type = name == "System.__Canon" ? SharedArgument(formal) : Primitive(name) ?? FindType(name);
        if (at < text.Length && text[at] == '[' && at + 1 < text.Length && text[at + 1] != ']')
        {
            var definition = type;
            var arguments = ParseArguments(text, ref at, definition?.GetGenericArguments());
            if (definition == null || arguments == null || !definition.IsGenericTypeDefinition ||
                definition.GetGenericArguments().Length != arguments.Length) type = null;
            else
            {
                try { type = definition.MakeGenericType(arguments); }
                catch (ArgumentException) { type = null; } // arguments that do not meet the constraints
            }
        }
        while (at + 1 < text.Length && text[at] == '[' && text[at + 1] == ']')
        {
            type = type?.MakeArrayType();
            at += 2;
        }
        return type;
    }

    /// <summary>"[A,B]" from <paramref name="at"/> (at its '['), past the ']'; null when one of them is not found.</summary>
    private static Type[] ParseArguments(string text, ref int at, Type[] formal)
    {
        var list = new List<Type>();
        bool missing = false;
        at++; // '['
        while (at < text.Length)
        {
            var t = ParseType(text, ref at, formal != null && list.Count < formal.Length ? formal[list.Count] : null);
            if (t == null) missing = true;
            else list.Add(t);
            if (at >= text.Length) return null;
            char c = text[at++];
            if (c == ']') return missing ? null : list.ToArray();
            if (c != ',') return null;
        }
        return null;
    }

    /// <summary>
    /// A class type argument of shared code: any class that meets the parameter's constraints will do, the
    /// constraint's own class, else object, else (for interfaces) a class of the parameter's assembly that has them.
    /// </summary>
    private static Type SharedArgument(Type formal)
    {
        if (formal is not { IsGenericParameter: true }) return typeof(object);
        var constraints = formal.GetGenericParameterConstraints();
        if (constraints.Any(c => c.ContainsGenericParameters)) return typeof(object); // left to the first call
        foreach (var c in constraints)
            if (c.IsClass) return c;
        if (constraints.Length == 0) return typeof(object);
        return sharedArguments.GetOrAdd(formal, static f =>
        {
            var wanted = f.GetGenericParameterConstraints();
            foreach (var t in f.Assembly.GetTypes())
                if (t.IsClass && !t.ContainsGenericParameters && wanted.All(w => w.IsAssignableFrom(t))) return t;
            return typeof(object);
        });
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Type> sharedArguments = new();

    private static Type Primitive(string name) => name switch
    {
        "bool" => typeof(bool),
        "ubyte" => typeof(byte),
        "byte" => typeof(sbyte),
        "short" => typeof(short),
        "ushort" => typeof(ushort),
        "int" => typeof(int),
        "uint" => typeof(uint),
        "long" => typeof(long),
        "ulong" => typeof(ulong),
        "float" => typeof(float),
        "double" => typeof(double),
        "char" => typeof(char),
        _ => null,
    };

    private static Type FindType(string name)
    {
        foreach (var (prefix, assemblies) in Homes)
        {
            if (!name.StartsWith(prefix, StringComparison.Ordinal)) continue;
            foreach (string assembly in assemblies)
                if (Assembly.Load(assembly).GetType(name, throwOnError: false) is Type type) return type;
            return null;
        }
        return null;
    }

    private static int TopLevelIndexOf(string text, char wanted, int from, int to)
    {
        int depth = 0;
        for (int i = from; i < to; i++)
        {
            char c = text[i];
            if (c == '[') depth++;
            else if (c == ']') depth--;
            else if (c == wanted && depth == 0) return i;
        }
        return -1;
    }

    /// <summary>Parameters in "A,B`1[C,D],E": commas outside brackets.</summary>
    private static int CountParameters(ReadOnlySpan<char> list)
    {
        if (list.IsEmpty) return 0;
        int count = 1, depth = 0;
        foreach (char c in list)
        {
            if (c == '[') depth++;
            else if (c == ']') depth--;
            else if (c == ',' && depth == 0) count++;
        }
        return count;
    }
}
