namespace GirderHero.Platform;

public static partial class Engine
{
    static partial void StepPhysics() => PhysicsWorld.Step();
    static partial void ResetPhysics() => PhysicsWorld.Reset();
}
