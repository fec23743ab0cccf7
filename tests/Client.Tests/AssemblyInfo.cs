// The engine and the client keep one world (scene, clock, singletons, settings): inside a process
// tests take turns. test.sh runs several processes that share the test classes out (ClassClaims).
[assembly: CollectionBehavior(DisableTestParallelization = true)]
[assembly: TestFramework("Holdem.TestSupport.ClassClaimsFramework", "Client.Tests")]
