/*
 * Device poses, where a change makes Input call Screen.Resolve.
 */
namespace GirderHero.Platform;

/// <summary>
/// Unknown must stay first, as unset state starts at zero.
/// </summary>
public enum DeviceOrientation { Unknown, Portrait, PortraitUpsideDown, LandscapeLeft, LandscapeRight, FaceUp, FaceDown }
