using Velmoran.Game.Progress;
using Velmoran.Platform.Animation;
using Velmoran.Platform.Core;

namespace Velmoran.Game.UI;

/// <summary>A group of settings buttons shown only while unsaved changes exist (save, cancel),
/// or only while none do (back), through its animator's "instantShow" and "instantHide".</summary>
public sealed class UIChangeButtons : Behaviour
{
    public bool displayWhenChangesExist;

    private Animator? animator;

    protected override void Start() => animator = GetComponent<Animator>();

    protected override void Update()
    {
        if (animator == null) return;
        bool show = displayWhenChangesExist == GameTempSettings.changesExist;
        animator.SetBool("instantShow", show);
        animator.SetBool("instantHide", !show);
    }
}
