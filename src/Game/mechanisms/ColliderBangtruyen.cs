using GirderHero.Platform;

namespace GirderHero.Game;

/// <summary>The solid surface of a conveyor belt (tag "Ball"): riders read its speed and direction.</summary>
public class ColliderBangtruyen : Behaviour
{
    /// <summary>Units a rider moves per 0.02 s step.</summary>
    public float speedMove = 0.015f;
    /// <summary>+1 carries riders toward +x, -1 toward -x.</summary>
    public int directMove = 1;
}
