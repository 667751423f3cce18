using System.Globalization;
using System.Runtime.CompilerServices;

namespace Bhabhi.Network.Tests.Support;

/// <summary>The tests run with the Unicode tables but one culture, whatever the machine's language is.</summary>
internal static class TestCulture
{
    [ModuleInitializer]
    internal static void Pin()
    {
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
    }
}
