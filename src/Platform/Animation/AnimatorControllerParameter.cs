/*
 * Holds one animator parameter, whose single stored float default also yields its int and bool
 * forms.
 */
namespace GirderHero.Platform;

public enum AnimatorControllerParameterType { Float = 1, Int = 3, Bool = 4, Trigger = 9 }

public sealed class AnimatorControllerParameter
{
    public string name { get; internal set; } = "";
    public AnimatorControllerParameterType type { get; internal set; }
    public float defaultFloat { get; internal set; }
    /// <summary>
    /// The cast truncates toward zero: 2.9 gives 2.
    /// </summary>
    public int defaultInt => (int)defaultFloat;
    public bool defaultBool => defaultFloat != 0;
    public int nameHash => Animator.StringToHash(name);
}
