using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("StationKeeper.Desktop.Tests")]
