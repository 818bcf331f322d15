using Velmoran.Platform.UI;

namespace Velmoran.Platform.Core;

public sealed partial class Engine
{
    private InterfaceSystem? interfaceSystem;

    /// <summary>Interface layout, pointer routing and keyboard focus for the running scene.</summary>
    public InterfaceSystem Interface => interfaceSystem ??= new InterfaceSystem(this);
}
