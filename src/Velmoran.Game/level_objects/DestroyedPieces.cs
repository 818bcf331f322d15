using System.Collections;
using Microsoft.Xna.Framework;
using Velmoran.Platform.Core;
using Velmoran.Platform.Rendering;

namespace Velmoran.Game.LevelObjects;

/// <summary>A piece that fades out in about a third of a second: at once, or (with
/// <see cref="startFadeWithDelay"/>) when its item knocks it off. It stays, see-through, until
/// whoever owns it removes it.</summary>
public sealed class DestroyedPieces : Behaviour
{
    private const float FadeSpeed = 3f;

    public SpriteRenderer? piece;
    public bool startFadeWithDelay;

    private Routine? fadeOutHandle;

    protected override void Start()
    {
        piece = GetComponent<SpriteRenderer>();
        if (!startFadeWithDelay) startFade();
    }

    public void startFade()
    {
        StopRoutine(fadeOutHandle);
        fadeOutHandle = StartRoutine(fadeOut());
    }

    public IEnumerator fadeOut()
    {
        yield return null;
        // Knocked off before its first frame: the sprite is found here instead.
        piece ??= GetComponent<SpriteRenderer>();
        if (piece == null) yield break;
        var tint = piece.materialColor;
        float counter = 0f;
        while (counter < 1f)
        {
            counter += Time.deltaTime * FadeSpeed;
            float alpha = MathHelper.Lerp(1f, 0f, Math.Clamp(counter, 0f, 1f));
            piece.color = new Color(tint.R, tint.G, tint.B, (byte)MathF.Round(alpha * 255f));
            yield return null;
        }
    }
}
