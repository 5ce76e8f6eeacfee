namespace Knotless.Platform;

/// <summary>Gives the audio device its turn every frame.</summary>
internal sealed class AudioSystem : IFrameSystem
{
    public int Order => 100;

    public void Step(float deltaTime) => AudioOutput.Device.Update();
}
