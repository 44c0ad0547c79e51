using Xunit;

// The game keeps its live controllers and choices in statics (as the scenes expect), so by default every test class
// is in the assembly's one collection, where the classes take turns. A class that touches no game static (runs no
// game scene, reads no level controller, sound manager, ads facade, GameConstant global or MediationSettings) names a
// collection of its own, [Collection(nameof(TheClass))], and runs in parallel with the others, its engines on their
// own threads. A new test class therefore starts out serial, which is always safe.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly)]
