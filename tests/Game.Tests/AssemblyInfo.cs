// The game keeps process-wide services (the live controllers, the tween host, the save store): the classes that
// drive them, or count what their thread allocates, are in the collections that run alone, after the others
// (StaticServicesCollection, TweenCollection). The classes outside them run in parallel; ParallelClassesTests
// fails when one of those reaches a mutable static.
