using Velmoran.Platform.Localisation;

namespace Velmoran.Platform.Core;

public sealed partial class Engine
{
    private LocalisationService? localisation;

    /// <summary>The languages and phrase tables from the content folder's "lang" folder, read at first use.</summary>
    public LocalisationService Localisation => localisation ??= new LocalisationService(Assets.PathOf("lang"), Log, Input);
}
