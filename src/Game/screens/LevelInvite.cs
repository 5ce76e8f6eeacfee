namespace Game;

/// <summary>
/// The level to solve next breathes gently on its page, so the eye finds where to go on. The button only
/// grows from its size and back, never shrinks, and every other button keeps its size.
/// </summary>
public class LevelInvite : Component
{
    public LevelBtnItem? item;

    /// <summary>Growth at the top of a breath, and the seconds one breath takes.</summary>
    public float breath = 0.05f;
    public float period = 1.6f;

    private float age;
    private bool grown;
    private System.Numerics.Vector3 rest;

    protected override void BeforeFirstFrame()
    {
        item ??= GetComponent<LevelBtnItem>();
        rest = Node.LocalScale;
    }

    protected override void EveryFrame()
    {
        if (item is null)
        {
            return;
        }

        if (item.ls != LevelState.nowLv || item.btn is not { IsInteractable: true })
        {
            if (grown)
            {
                Node.LocalScale = rest;
                grown = false;
                age = 0;
            }

            return;
        }

        age = (age + Time.DeltaTime) % period;
        var s = 1f + (breath * 0.5f * (1f - MathF.Cos(2 * MathF.PI * age / period)));
        Node.LocalScale = rest with { X = rest.X * s, Y = rest.Y * s };
        grown = true;
    }
}
