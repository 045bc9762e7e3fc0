using System.Numerics;
using Platform.Engine;
using Platform.Graphics;
using Platform.Tween;

/// <summary>
/// The ink of the ink-spread transition: a <see cref="len1"/> × <see cref="len2"/> grid of ink levels that
/// grows from a few random seeds, one step per <see cref="Interval"/> of game time, and the mask texture
/// made from it (white where there is no ink, black at full ink). Main thread only.
/// </summary>
public class DarwTex
{
    public int len1 = 30;
    public int len2 = 60;

    /// <summary>Seconds of game time per growth step; at least 0.01 once <see cref="Init"/> ran.</summary>
    public float Interval = 0.01f;

    /// <summary>Seconds between two seeds.</summary>
    public float m_Step = 0.1f;

    public int StartCount = 5;

    /// <summary>Range of the spread coefficient drawn for each cell.</summary>
    public Vector2 CoeRange = new(0.5f, 2.5f);

    /// <summary>Range of the ink a seed adds to its cell.</summary>
    public Vector2 AddRange = new(1f, 1f);

    /// <summary>Growth rate.</summary>
    public float Coe = 0.07f;

    /// <summary>Game time carried over to the next frame.</summary>
    public float m_Timer;

    public float[,] nums = new float[0, 0];
    public float[,] nexts = new float[0, 0];
    public float[,] coes = new float[0, 0];
    public Texture2D? m_tex;
    public bool m_IsOver;

    public Texture2D? Tex => m_tex;

    public bool IsOver => m_IsOver;

    /// <summary>Starts a new growth: clear grids, new coefficients, seeds at 0, m_Step, 2·m_Step … seconds from now.</summary>
    public void Init()
    {
        m_Timer = 0f;
        Interval = MathF.Max(Interval, 0.01f);
        m_IsOver = false;
        nums = new float[len1, len2];
        coes = new float[len1, len2];
        nexts = new float[len1, len2];
        for (var x = 0; x < len1; x++)
            for (var y = 0; y < len2; y++)
                coes[x, y] = EngineRandom.Range(CoeRange.X, CoeRange.Y);
        for (var i = 0; i < StartCount; i++) Tweens.Delay(m_Step * i, Seed);
        // Each growth gets a new mask; the last one is no longer shown by anybody.
        if (m_tex.IsAlive()) EngineObject.DestroyNow(m_tex);
        m_tex = new Texture2D(len1, len2, TextureFormat.RGBA32, true, "InkMask") { Wrap = TextureWrapMode.Clamp };
    }

    private void Seed()
    {
        // Seeds of an earlier Init land in whatever grid is current then.
        if (m_IsOver) return;
        var x = EngineRandom.Range(0, len1);
        var y = EngineRandom.Range(0, len2);
        if (x < nums.GetLength(0) && y < nums.GetLength(1)) nums[x, y] += EngineRandom.Range(AddRange.X, AddRange.Y);
    }

    /// <summary>Runs as many growth steps as whole intervals fit into the carried time plus this frame's game time.</summary>
    public void Update() => Advance(FrameClock.DeltaTime);

    internal void Advance(float dt)
    {
        var count = (int)((m_Timer + dt) / Interval);
        m_Timer = m_Timer + dt - Interval * count;
        for (var i = 0; i < count; i++) Run();
    }

    /// <summary>One growth step over every cell; over when every cell reported full enough.</summary>
    public void Run()
    {
        m_IsOver = true;
        for (var x = 0; x < len1; x++)
            for (var y = 0; y < len2; y++)
                if (!SetColor_2(x, y)) m_IsOver = false;
        (nums, nexts) = (nexts, nums);
        m_tex?.Apply(true);
    }

    /// <summary>
    /// The cell rule: a cell grows toward the highest level in its 3 × 3 block, fast while far below it and
    /// not at all when it is the highest; a full cell stays full. True when the cell is at 0.9 or more.
    /// </summary>
    public bool SetColor_2(int x, int y)
    {
        var v = nums[x, y];
        if (v >= 1f)
        {
            nexts[x, y] = 1f;
            SetMask(x, y, 1f - v);
            return true;
        }
        float sum = 0f, max = v;
        for (var i = Math.Max(0, x - 1); i <= Math.Min(len1 - 1, x + 1); i++)
            for (var j = Math.Max(0, y - 1); j <= Math.Min(len2 - 1, y + 1); j++)
            {
                sum += nums[i, j] * coes[i, j];
                max = MathF.Max(max, nums[i, j]);
            }
        var f = max > 0f ? (max - v) / max : 0f;
        var n = EngineMath.Clamp01(v + sum * Coe * f);
        nexts[x, y] = n;
        SetMask(x, y, 1f - n);
        return n >= 0.9f;
    }

    /// <summary>An older cell rule over the 5 × 5 block, in place on the levels; kept for the script module.</summary>
    public void SetColor(int x, int y)
    {
        var v = nums[x, y];
        if (v == 1f)
        {
            SetMask(x, y, 1f);
            return;
        }
        float s = 0f, t = 0f;
        var count = 0;
        for (var i = Math.Max(0, x - 2); i <= Math.Min(len1 - 1, x + 2); i++)
            for (var j = Math.Max(0, y - 2); j <= Math.Min(len2 - 1, y + 2); j++)
            {
                if ((i == x && j == y) || nums[i, j] == v) continue;
                count++;
                s += nums[i, j] * coes[i, j];
                t += coes[i, j];
            }
        coes[x, y] = t / Math.Max(1, count);
        var n = EngineMath.Clamp01(v + MathF.Min(0.05f, s / Coe));
        nums[x, y] = n;
        SetMask(x, y, n);
    }

    private void SetMask(int x, int y, float grey)
    {
        grey = EngineMath.Clamp01(grey);
        m_tex?.SetPixel(x, y, new Color(grey, grey, grey, 1f));
    }
}
