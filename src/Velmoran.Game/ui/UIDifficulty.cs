using Velmoran.Game.Progress;
using Velmoran.Platform.Animation;
using Velmoran.Platform.Core;
using Velmoran.Platform.Input;

namespace Velmoran.Game.UI;

/// <summary>
/// One of the two difficulty options of a new game. Pressing it chooses it: it lights up, the
/// other option fades, the continue button appears and the choice becomes the game's difficulty
/// (saved with the new game).
/// </summary>
public sealed class UIDifficulty : Behaviour
{
    /// <summary>0 is the easier game; any other value the normal one.</summary>
    public int difficultyLevel;
    public bool isSelected;
    public GameObject? oppositeOption;
    public GameObject? continueButton;

    public bool IsSelected { get => isSelected; set => isSelected = value; }

    protected override void OnPointerDown(PointerEvent e) => selectOption();

    /// <summary>Chooses this option (a press, or the keyboard's Enter on its button).</summary>
    public void selectOption()
    {
        isSelected = true;
        continueButton?.SetActive(true);
        var own = GetComponent<Animator>();
        own?.SetBool("fadeIn", true);
        own?.SetBool("fadeOut", false);
        if (oppositeOption?.GetComponent<UIDifficulty>() is { IsSelected: true } other)
        {
            var animator = other.GetComponent<Animator>();
            animator?.SetBool("fadeIn", false);
            animator?.SetBool("fadeOut", true);
            other.IsSelected = false;
        }
        GameTempData.gameDifficulty = difficultyLevel;
    }
}
