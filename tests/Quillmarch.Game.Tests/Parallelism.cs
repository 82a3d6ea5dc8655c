using Xunit.Sdk;
using Xunit.v3;

// Every test has a simulation of its own, so even the rows of one table can run side by side.
[assembly: Parallelization(Mode = ParallelMode.All)]

// What a test or the harness writes goes to that test's output, which the runner shows for a passing test too when
// asked for live output.
[assembly: CaptureConsole]
