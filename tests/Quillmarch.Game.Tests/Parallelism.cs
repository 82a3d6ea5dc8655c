using Xunit.Sdk;
using Xunit.v3;

// Every test has a simulation of its own, so even the rows of one table can run side by side.
[assembly: Parallelization(Mode = ParallelMode.All)]
