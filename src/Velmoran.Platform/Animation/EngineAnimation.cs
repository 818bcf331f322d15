using Velmoran.Platform.Animation;

namespace Velmoran.Platform.Core;

public sealed partial class Engine
{
    private AnimatorControllers? animators;

    /// <summary>Animator controllers from content, cached by name.</summary>
    public AnimatorControllers Animators => animators ??= new AnimatorControllers(Assets, Log);
}
