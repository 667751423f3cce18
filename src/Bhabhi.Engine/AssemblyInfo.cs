using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Bhabhi.Engine.Tests")]
[assembly: InternalsVisibleTo("Bhabhi.Engine.Desktop")]
[assembly: InternalsVisibleTo("Bhabhi.Testing")]
[assembly: InternalsVisibleTo("Bhabhi.Benchmarks")]
