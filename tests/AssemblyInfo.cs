using Xunit;

// Every test class runs beside the others, each on its own thread: a game keeps its state in the session of its own
// engine, so two tests never share any. A class that must run alone names a collection that says why in one line.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
