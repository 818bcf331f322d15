using Velmoran.Platform.Animation;
using Velmoran.Platform.Localisation;
using Velmoran.Platform.Services;

namespace Velmoran.Platform.Content;

/// <summary>
/// The formats the game reads as it starts (atlases, animators, phrase tables, fonts, the
/// services' settings), each read once from a small document in memory, touching no file and no
/// state: a host runs this on a thread of its own while it starts, so the first real reads find
/// the readers' code compiled and their types set up. Those come first that are read latest.
/// </summary>
public static class ContentFormats
{
    public static void WarmUp()
    {
        AnimatorController.WarmUpFormat();
        ServiceSettings.WarmUp();
        LocalisationService.WarmUpFormat();
        BitmapFont.WarmUpFormat();
        Atlas.WarmUpFormat();
    }
}
