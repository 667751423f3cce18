using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Bhabhi.Network.Tests")]
