/*
 * Names the keys InputFeed takes and Input answers queries about.
 */
namespace GirderHero.Platform;

public enum KeyCode { None, Escape, Backspace, Space, Return, Left, Right, Up, Down, A, D, S, W, Z, K, F3, F11, F12 }
