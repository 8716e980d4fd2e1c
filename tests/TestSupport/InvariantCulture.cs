using System.Globalization;
using System.Runtime.CompilerServices;

namespace TestSupport;

/// <summary>Every test runs under the invariant culture; compiled into each test project so that it runs as the project loads.</summary>
internal static class InvariantCulture
{
    [ModuleInitializer]
    internal static void Set()
    {
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
    }
}
