using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Loop;
using Kiln.Engine.Lua;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;
using Kiln.Engine.UI;

namespace Kiln.Player.DevTools;

/// <summary>
/// The overlay that shows an uncaught script error in the window: its message and traceback over the game, which
/// keeps running beneath. A key or a click dismisses it; the next error shows it again. Built at the first error.
/// </summary>
public sealed class ErrorScreen : ScriptBehaviour
{
    public const string ObjectName = "Kiln Error Screen";
    public const string Hint = "Press a key or click to dismiss; the game keeps running.";

    /// <summary>The backdrop's colour, a dark red over the game.</summary>
    public static readonly Color Backdrop = new(0.32f, 0.04f, 0.05f, 0.9f);

    private const int SortingOrder = short.MaxValue - 1;
    private const int MaxTextLength = 6000;

    private GameObject? panel;
    private Text? body;
    private int shownFrame = -1;
    private int unseen;

    /// <summary>The error shown now, or none when dismissed.</summary>
    public ScriptError? Shown { get; private set; }

    /// <summary>Shows the error screen for every uncaught script error of this world.</summary>
    public static void Install()
    {
        ErrorScreen? screen = null;
        ScriptErrors.Raised += error =>
        {
            if (screen is null || screen.IsDestroyed)
            {
                screen = Create();
            }
            screen.Show(error);
        };
    }

    private static ErrorScreen Create()
    {
        var canvas = ControlFactory.CreateCanvas(ObjectName, RenderMode.ScreenSpaceOverlay, SortingOrder);
        EngineObject.DontDestroyOnLoad(canvas.gameObject);
        return canvas.gameObject.AddComponent<ErrorScreen>();
    }

    /// <summary>Shows <paramref name="error"/>; errors raised while one is shown are counted on it.</summary>
    public void Show(ScriptError error)
    {
        if (Shown is not null)
        {
            unseen++;
            body!.text = Describe(Shown.Value) + $"\n\n({unseen} more error{(unseen == 1 ? "" : "s")} since, in the log.)";
            return;
        }
        Build();
        Shown = error;
        unseen = 0;
        body!.text = Describe(error);
        panel!.SetActive(true);
        shownFrame = Time.frameCount;
    }

    public void Dismiss()
    {
        Shown = null;
        panel?.SetActive(false);
    }

    protected override void Update()
    {
        // The key or click that raised the error in this frame does not dismiss it.
        if (Shown is not null && Time.frameCount > shownFrame
            && (Input.anyKeyDown || Input.GetMouseButtonDown(0) || Input.GetMouseButtonDown(1)))
        {
            Dismiss();
        }
    }

    private static string Describe(ScriptError error)
    {
        var text = error.Text;
        if (text.Length > MaxTextLength)
        {
            text = text[..MaxTextLength] + "\n...";
        }
        return "Script error\n\n" + text.Replace("\t", "    ", StringComparison.Ordinal) + "\n\n" + Hint;
    }

    private void Build()
    {
        if (panel is not null)
        {
            return;
        }
        // The backdrop takes the pointer, so a click meant to dismiss does not reach the game's buttons.
        var backdrop = ControlFactory.CreateImage("Backdrop", transform, Backdrop, Vector2.Zero);
        ControlFactory.Stretch(backdrop.rectTransform);
        var font = Font.CreateDynamicFontFromOSFont(["DejaVu Sans Mono", "DejaVu Sans"], 16);
        body = ControlFactory.CreateText("Message", backdrop.transform, font, "", Vector2.Zero, 16);
        ControlFactory.Stretch(body.rectTransform, 32f);
        body.color = Color.white;
        body.alignment = TextAnchor.UpperLeft;
        body.supportRichText = false;
        body.horizontalOverflow = HorizontalWrapMode.Wrap;
        body.verticalOverflow = VerticalWrapMode.Truncate;
        body.raycastTarget = false;
        panel = backdrop.gameObject;
    }
}
