using System.Runtime.CompilerServices;

// The tests drive the weighted pickers with given draws.
[assembly: InternalsVisibleTo("Foundation.Tests")]
