/*
 * Lists platform kinds, keeping Windows editor and player apart, with a catch-all.
 */
namespace Knotless.Platform;

public enum RuntimePlatform
{
    WindowsPlayer,
    WindowsEditor,
    IPhonePlayer,
    Android,
    LinuxPlayer,
    OSXPlayer,
    Other,
}
