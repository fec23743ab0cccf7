// The engine keeps one scene and one clock: inside a process tests take turns. test.sh runs
// several processes that share the test classes out (ClassClaims).
[assembly: CollectionBehavior(DisableTestParallelization = true)]
[assembly: TestFramework("Holdem.TestSupport.ClassClaimsFramework", "Engine.Tests")]
