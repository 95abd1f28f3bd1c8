/*
 * Turns elapsed time into a frame number and shows that cell of the sheet. Restart resets the
 * clock on enable and on start, Start derives the cell scale and frame count from the grid, and
 * Update picks the frame, which Show writes to the material only when it changed.
 */
using System.Numerics;
using Kiln.Engine.Loop;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;
using Kiln.Engine.Rendering;

namespace Kiln;

/// <summary>
/// Plays a sprite sheet of <see cref="column"/> × <see cref="row"/> frames on its object's renderer by moving the
/// main texture offset; a one-shot ends with the renderer off. Its clock restarts whenever it is enabled.
/// </summary>
public class FrameRenderer : ScriptBehaviour
{
    public int column = 1;
    public int row = 1;
    public bool loop;
    public int frame = 30;

    public Renderer? m_Renderer;
    public int index;
    public int count;
    public float startTime;
    public Vector2 scale;
    public Vector2 offset;
    public int curIndex = -1;

    protected override void OnEnable() => Restart();

    protected override void Start()
    {
        Restart();
        column = Mathf.Clamp(column, 1, 99);
        row = Mathf.Clamp(row, 1, 99);
        scale = new Vector2(1f / column, 1f / row);
        // Update does nothing while this is zero, so no frame is shown before the grid is clamped
        // and scaled.
        count = column * row;
        if (m_Renderer?.material is { } own)
            own.mainTextureScale = scale;
    }

    private void Restart()
    {
        startTime = Time.time;
        // No frame has this number, so the next Show writes its offset even for frame 0.
        curIndex = -1;
        if (m_Renderer is { IsDestroyed: false } known)
            known.enabled = true;
        else
            m_Renderer = GetComponent<Renderer>();
    }

    protected override void Update()
    {
        if (m_Renderer is not { IsDestroyed: false } shown || count == 0)
            return;
        index = (int)((Time.time - startTime) * frame);
        if (loop || index < count)
            Show(index, shown);
        else
            shown.enabled = false;
    }

    private void Show(int i, Renderer shown)
    {
        if (i == curIndex)
            return;
        var c = i % column;
        // Row 0 is the top one. On a 4 × 2 sheet, index 5 gives column 1, row 1 and offset (0.25,
        // 0); a looping index 9 wraps to row 0 and offset (0.25, 0.5).
        var r = i / column % row;
        offset = new Vector2(c * scale.X, 1 - ((r + 1) * scale.Y));
        if (shown.material is { } own)
            own.mainTextureOffset = offset;
        curIndex = i;
    }

    protected override void OnDestroy() => m_Renderer = null;
}
