using Microsoft.Xna.Framework;
using Velmoran.Platform.Input;
using Velmoran.Game.Progress;
using Velmoran.Game.UI;
using Velmoran.Platform.Core;
using Velmoran.Platform.Rendering;

namespace Velmoran.Game.Scenery;

/// <summary>
/// The level camera: glides toward the hero and is held inside the rectangle of the four limit
/// objects, recomputed every frame because level triggers move the limits. Picks the pixel scale
/// from the screen width at start, and opens the pause menu on the back key.
/// </summary>
public sealed class MainCamera : Behaviour
{
    /// <summary>The camera closes this many times its distance to the hero per second.</summary>
    private const float FollowRate = 3f;

    public GameObject? hero;
    public GameObject? limitLeft;
    public GameObject? limitRight;
    public GameObject? limitTop;
    public GameObject? limitBottom;
    public float borderLeft;
    public float borderRight;
    public float borderTop;
    public float borderBottom;

    private bool hadFocus = true;
    public GameObject? pauseMenu;

    private Camera? view;

    /// <summary>Pixels per unit for a screen of this width: sharper art on wider screens.</summary>
    public static int PixelsPerUnitFor(int screenWidth) => screenWidth switch
    {
        > 1920 => 128,
        > 1280 => 112,
        _ => 84,
    };

    protected override void Start()
    {
        view = GetComponent<Camera>();
        ComputeBorders();
        if (view != null) view.referencePixelsPerUnit = PixelsPerUnitFor(view.screenWidth);
    }

    // After the updates (the hero has moved) and the routines, so the view shows this frame's hero.
    protected override void LateUpdate()
    {
        ComputeBorders();
        var p = gameObject.position;
        if (hero != null)
        {
            float t = MathF.Min(Time.deltaTime * FollowRate, 1f);
            var target = hero.position;
            p = new Vector3(p.X + (target.X - p.X) * t, p.Y + (target.Y - p.Y) * t, p.Z);
        }
        // The right border wins over the left, the bottom over the top, in a level smaller than the view.
        if (p.X > borderRight) p.X = borderRight;
        else if (p.X < borderLeft) p.X = borderLeft;
        if (p.Y < borderBottom) p.Y = borderBottom;
        else if (p.Y > borderTop) p.Y = borderTop;
        gameObject.position = p;
        // A window sent to the background pauses the level, as a player who looks away expects.
        bool focused = scene.Engine.Screen.hasFocus;
        if (Input.GetActionDown(GameAction.Back) || (hadFocus && !focused)) pauseGame();
        hadFocus = focused;
    }

    /// <summary>Pauses the game and opens the pause menu (once: a second call while paused does nothing).</summary>
    public void pauseGame()
    {
        if (GameTempSettings.gameIsPaused) return;
        pauseMenu?.SetActive(true);
        GameTempSettings.gameIsPaused = true;
        Time.timeScale = 0f;
        pauseMenu?.GetComponent<UIDialog>()?.openDialog();
    }

    private void ComputeBorders()
    {
        float halfHeight = view?.orthographicSize ?? 0f;
        float halfWidth = halfHeight * (view?.aspect ?? 0f);
        // A side without its limit object does not hold the camera back.
        borderLeft = limitLeft != null ? RoundHalfEven(limitLeft.position.X + halfWidth) : float.NegativeInfinity;
        borderRight = limitRight != null ? RoundHalfEven(limitRight.position.X - halfWidth) : float.PositiveInfinity;
        borderTop = limitTop != null ? RoundHalfEven(limitTop.position.Y - halfHeight) : float.PositiveInfinity;
        borderBottom = limitBottom != null ? RoundHalfEven(limitBottom.position.Y + halfHeight) : float.NegativeInfinity;
    }

    private static float RoundHalfEven(float v) => MathF.Round(v, MidpointRounding.ToEven);
}
