using System.Runtime.CompilerServices;

// The position guard is an implementation detail with its own tests.
[assembly: InternalsVisibleTo("Tunova.Engine.Tests")]
