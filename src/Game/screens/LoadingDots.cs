namespace Game;

/// <summary>Pulses the images below it one after another, so a wait reads as work going on.</summary>
public class LoadingDots : Component
{
    public float period;

    private readonly List<Image> dots = [];

    public LoadingDots()
    {
        period = 0.9f;
    }

    protected override void BeforeFirstFrame()
    {
        dots.Clear();
        dots.AddRange(Owner.GetComponentsInChildren<Image>());
    }

    protected override void EveryFrame()
    {
        for (var i = 0; i < dots.Count; i++)
        {
            var phase = ((Time.SinceStart / period) - ((float)i / dots.Count)) % 1f;
            var glow = 0.5f + (0.5f * MathF.Cos(phase * MathF.Tau));
            var c = dots[i].color;
            dots[i].color = c with { A = 0.25f + (0.75f * glow) };
        }
    }
}
