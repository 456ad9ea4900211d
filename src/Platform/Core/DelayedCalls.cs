namespace GirderHero.Platform;

/// <summary>An engine's delayed calls by method name: those waiting, and those made while calls fire.</summary>
internal sealed class DelayedCalls
{
    internal struct Call
    {
        /// <summary>Null once the call is cancelled or spent.</summary>
        public Behaviour? target;
        public string name;
        public Action<object> method;
        public double due;
        public float repeat;
        public long order;
    }

    internal readonly List<Call> calls = new(64);
    internal readonly List<Call> added = new(16);
    internal long nextOrder;
    internal bool firing;
}
