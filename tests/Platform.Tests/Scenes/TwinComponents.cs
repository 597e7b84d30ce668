// Two components that share a simple name, for the registry's ambiguity check.

namespace RescueStation.Platform.Tests.Scenes.TwinA
{
    public sealed class Gadget : Component { }
}

namespace RescueStation.Platform.Tests.Scenes.TwinB
{
    public sealed class Gadget : Component { }
}
