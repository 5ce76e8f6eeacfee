using System.Collections;
using System.Numerics;

namespace Game;

/// <summary>
/// How the board answers the player, beyond its rules: points swell under the pointer and spring up when
/// picked, the two points of a swap stay lifted while they travel, a line that a swap left crossing or clear
/// where it was the other before flares for a moment, and the solve runs a wave across the points. Each of these has its sound. It only
/// reads the board (the selection, the swap events, the lines' materials) and changes nothing it decides.
/// </summary>
public class BoardFeedback : Component
{
    public Battle? battle;

    public string selectSound = "Select";
    public string swapSound = "Swap";
    public string solvedSound = "Solved";

    /// <summary>Size of a point, as a multiple of its template's, in each state.</summary>
    public float hoverScale = 1.1f;
    public float selectedScale = 1.22f;
    public float movingScale = 1.1f;

    /// <summary>Extra size at the crest of the solve wave, which takes <see cref="waveTime"/> to cross the board.</summary>
    public float waveLift = 0.4f;
    public float waveTime = 0.45f;
    public float wavePulseTime = 0.4f;

    /// <summary>A hint's rings start this much larger, shrink to their size, then breathe by <see cref="hintBreath"/>.</summary>
    public float hintPop = 0.5f;
    public float hintBreath = 0.06f;
    public float hintBreathPeriod = 0.9f;

    /// <summary>Seconds the status line takes to fade back from a swap's glow.</summary>
    public float statusGlowTime = 0.8f;

    /// <summary>A line that changes colour starts this much wider and narrows back over <see cref="flareTime"/>.</summary>
    public float flareWidth = 1.8f;
    public float flareTime = 0.4f;

    // A spring a little under critical damping: a picked point overshoots once and settles.
    private const float Stiffness = 420f;
    private const float Damping = 24f;
    private const float SpringStep = 1f / 120f;

    private Vector3 baseScale;
    private float[] size = [];
    private float[] speed = [];
    private float[] waveDelay = [];
    private Material?[] lineMat = [];
    private float[] flare = [];
    private float lineWidth;
    private BoardPlay? play;
    private BoardKeys? keys;
    private Vector3 markerScale;
    private bool markerScaleKnown;
    private float hintAge;
    private (int A, int B)? lastHint;
    private Color statusColour;
    private Color glowColour;
    private float glow;
    private int crossingsBefore = -1;
    private Point? selected;
    private Point? movingA;
    private Point? movingB;
    private float sinceSolved = -1;
    private bool built;

    /// <summary>The size of point <paramref name="index"/> as a multiple of its template's.</summary>
    public float SizeOf(int index) => index >= 0 && index < size.Length ? size[index] : 1f;

    /// <summary>How far the flare of line <paramref name="index"/> still has to fade, from 1 (just changed) to 0.</summary>
    public float FlareOf(int index) => index >= 0 && index < flare.Length && flareTime > 0 ? flare[index] / flareTime : 0f;

    protected override void BeforeFirstFrame()
    {
        battle ??= GetComponent<Battle>();
        play = GetComponent<BoardPlay>();
        keys = GetComponent<BoardKeys>();
        if (battle is not null)
        {
            battle.SwapStarted += OnSwapStarted;
            battle.SwapEnded += OnSwapEnded;
            StartRoutine(AtEndOfFrames());
        }
    }

    protected override void WhenDestroyed()
    {
        if (battle is not null)
        {
            battle.SwapStarted -= OnSwapStarted;
            battle.SwapEnded -= OnSwapEnded;
        }
    }

    /// <summary>
    /// At the end of each frame, after the taps of the frame were handled and the board's lines were
    /// recomputed, so a pick answers in the frame of the tap.
    /// </summary>
    private IEnumerator AtEndOfFrames()
    {
        while (true)
        {
            yield return Wait.EndOfFrame;
            if (battle is null || battle.BuildError is not null || !TryBuild())
            {
                continue;
            }

            var dt = MathF.Min(Time.DeltaTime, 0.1f);
            FollowSelection();
            FollowSolve(dt);
            MovePoints(dt);
            FlareLines(dt);
            SizeMarkers(dt);
            FadeStatus(dt);
        }
    }

    private bool TryBuild()
    {
        if (built)
        {
            return true;
        }

        var points = battle!.points;
        if (points.Count == 0 || battle.lines.Count == 0)
        {
            return false;
        }

        baseScale = points[0].Node.LocalScale;
        size = new float[points.Count];
        Array.Fill(size, 1f);
        speed = new float[points.Count];
        waveDelay = new float[points.Count];
        lineMat = new Material?[battle.lines.Count];
        flare = new float[battle.lines.Count];
        foreach (var line in battle.lines)
        {
            if (battle.lrDic.TryGetValue(line, out var lr) && lr.IsAlive())
            {
                lineWidth = lr.Width;
            }
        }

        built = true;
        return true;
    }

    private void FollowSelection()
    {
        var now = battle!.ctrlPoint;
        if (now == selected)
        {
            return;
        }

        selected = now;
        if (now is not null)
        {
            Play(selectSound);
        }
    }

    private void OnSwapStarted(Point a, Point b)
    {
        movingA = a;
        movingB = b;
        Play(swapSound);

        // Lines change colour many times while the points travel; only where the swap leaves them counts.
        if (TryBuild())
        {
            ForEachLine(static (self, i, lr) => self.lineMat[i] = lr.material);
        }
    }

    private void OnSwapEnded()
    {
        if (play is { arrangement: { } arrangement, statusTxt: { } status } && status.IsAlive())
        {
            var now = arrangement.CrossingPairs();
            if (crossingsBefore >= 0 && now != crossingsBefore && battle!.normalLineMat.IsAlive() && battle.intersectLineMat.IsAlive())
            {
                if (glow <= 0)
                {
                    statusColour = status.color;
                }

                glowColour = (now < crossingsBefore ? battle.normalLineMat.color : battle.intersectLineMat.color) with { A = statusColour.A };
                glow = statusGlowTime;
            }

            crossingsBefore = now;
        }

        if (built)
        {
            ForEachLine(static (self, i, lr) =>
            {
                if (lr.material != self.lineMat[i])
                {
                    self.flare[i] = self.flareTime;
                }
            });
        }
    }

    private void ForEachLine(Action<BoardFeedback, int, LineRenderer> act)
    {
        var b = battle!;
        for (var i = 0; i < b.lines.Count; i++)
        {
            if (b.lrDic.TryGetValue(b.lines[i], out var lr) && lr.IsAlive())
            {
                act(this, i, lr);
            }
        }
    }

    private void FollowSolve(float dt)
    {
        if (!battle!.gameEnd)
        {
            return;
        }

        if (sinceSolved < 0)
        {
            sinceSolved = 0;
            StartWave();
            Play(solvedSound);
            return;
        }

        sinceSolved += dt;
    }

    /// <summary>The wave runs left to right across the drawing, so the solve reads as one sweep.</summary>
    private void StartWave()
    {
        var points = battle!.points;
        float min = float.MaxValue, max = float.MinValue;
        foreach (var p in points)
        {
            min = MathF.Min(min, p.Node.Position.X);
            max = MathF.Max(max, p.Node.Position.X);
        }

        var span = max - min;
        for (var i = 0; i < points.Count; i++)
        {
            waveDelay[i] = span > 1e-4f ? (points[i].Node.Position.X - min) / span * waveTime : 0;
        }

        Array.Fill(flare, flareTime);
    }

    private void MovePoints(float dt)
    {
        var points = battle!.points;
        for (var i = 0; i < points.Count; i++)
        {
            var p = points[i];
            if (!p.IsAlive())
            {
                continue;
            }

            var target = TargetSize(p, i);
            for (var left = dt; left > 0; left -= SpringStep)
            {
                var step = MathF.Min(left, SpringStep);
                speed[i] += (((target - size[i]) * Stiffness) - (speed[i] * Damping)) * step;
                size[i] += speed[i] * step;
            }

            p.Node.LocalScale = (baseScale * size[i]) with { Z = baseScale.Z };
        }
    }

    private float TargetSize(Point p, int index)
    {
        var b = battle!;
        if (b.gameEnd)
        {
            var t = sinceSolved - waveDelay[index];
            return t > 0 && t < wavePulseTime ? 1f + (waveLift * MathF.Sin(MathF.PI * t / wavePulseTime)) : 1f;
        }

        if (p == b.ctrlPoint)
        {
            return selectedScale;
        }

        if (b.moving && (p == movingA || p == movingB))
        {
            return movingScale;
        }

        return !b.moving && p.pointBtn is { IsHovered: true, IsInteractable: true } ? hoverScale : 1f;
    }

    private void FlareLines(float dt)
    {
        var b = battle!;
        for (var i = 0; i < b.lines.Count; i++)
        {
            if (flare[i] <= 0 || !b.lrDic.TryGetValue(b.lines[i], out var lr) || !lr.IsAlive())
            {
                continue;
            }

            flare[i] = MathF.Max(0, flare[i] - dt);
            var f = FlareOf(i);
            lr.Width = lineWidth * (1f + ((flareWidth - 1f) * f * f));
        }
    }

    private void FadeStatus(float dt)
    {
        if (crossingsBefore < 0 && play?.arrangement is { } arrangement)
        {
            crossingsBefore = arrangement.CrossingPairs();
        }

        if (glow <= 0 || play?.statusTxt is not { } status || !status.IsAlive())
        {
            return;
        }

        glow = MathF.Max(0, glow - dt);
        var t = glow / statusGlowTime;
        status.color = Color.Lerp(statusColour, glowColour, t * t);
    }

    private void SizeMarkers(float dt)
    {
        var hint = play?.ShownHint;
        hintAge = hint == lastHint ? hintAge + dt : 0;
        lastHint = hint;
        if (hint is { } pair)
        {
            var breath = 1f + (hintBreath * MathF.Sin(2 * MathF.PI * hintAge / hintBreathPeriod));
            var pop = 1f + (hintPop * MathF.Exp(-hintAge * 10f));
            for (var k = 0; k < 2; k++)
            {
                Size(play!.HintMarker(k), breath * pop);
            }
        }

        if (keys is { focused: >= 0 })
        {
            Size(keys.FocusMarker, SizeOf(keys.focused));
        }
    }

    /// <summary>Both rings' templates carry the points' scale: the first ring met, before it is ever sized, tells it.</summary>
    private void Size(SceneObject? marker, float factor)
    {
        if (!marker.IsAlive())
        {
            return;
        }

        if (!markerScaleKnown)
        {
            markerScale = marker.Node.LocalScale;
            markerScaleKnown = true;
        }

        marker.Node.LocalScale = (markerScale * factor) with { Z = markerScale.Z };
    }

    private static void Play(string sound) => GameSound.Play(sound);
}
