/*
 * Forwards the engine's physics stages to PhysicsWorld; drawing is bracketed, true posing bodies
 * between steps and false putting them back.
 */
namespace GirderHero.Platform;

public static partial class Engine
{
    static partial void StepPhysics() => PhysicsWorld.Step();

    static partial void PoseBodiesForDrawing(bool drawing)
    {
        if (drawing) PhysicsWorld.PoseForDrawing((float)(fixedAccumulator / Time.fixedDeltaTime));
        else PhysicsWorld.RestoreAfterDrawing();
    }
    static partial void ResetPhysics() => PhysicsWorld.Reset();
}
