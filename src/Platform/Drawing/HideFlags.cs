/*
 * Single-bit options and two ready-made combinations.
 */
namespace GirderHero.Platform;

/// <summary>
/// DontSave is 4+16+32; HideAndDontSave adds 1+8, not 2.
/// </summary>
[Flags]
public enum HideFlags { None = 0, HideInHierarchy = 1, HideInInspector = 2, DontSaveInEditor = 4, NotEditable = 8, DontSaveInBuild = 16, DontUnloadUnusedAsset = 32, DontSave = 52, HideAndDontSave = 61 }
