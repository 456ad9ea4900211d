namespace GirderHero.Tests.Scenes.Left
{
    /// <summary>Shares its short name with Right.Twin: scene files must name one of them in full.</summary>
    public class Twin : GirderHero.Platform.Behaviour { }
}

namespace GirderHero.Tests.Scenes.Right
{
    public class Twin : GirderHero.Platform.Behaviour { }
}
