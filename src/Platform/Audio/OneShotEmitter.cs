namespace Knotless.Platform;

/// <summary>Removes a one-shot sound's temporary object once its clip has ended.</summary>
internal sealed class OneShotEmitter : Component
{
    public const string ObjectName = "_OneShotAudio";

    protected override void EveryFrame()
    {
        var source = GetComponent<AudioSource>();
        if (source is null || !source.IsPlaying)
        {
            SceneObject.Destroy(Owner);
        }
    }
}
