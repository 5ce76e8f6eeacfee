/*
 * Start reports NotReady for both adapters while the faults say offline, otherwise Ready.
 */
namespace Knotless.Platform;

public enum AdapterState
{
    NotReady,
    Ready,
}
