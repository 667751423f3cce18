using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Bhabhi.Network.Tests")]
[assembly: InternalsVisibleTo("Bhabhi.Testing")]
