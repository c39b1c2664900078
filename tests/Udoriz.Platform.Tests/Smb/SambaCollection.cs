namespace Udoriz.Platform.Tests.Smb;

// One smbd can hold port 445: every test that needs it runs in this collection, one at a time.
[CollectionDefinition("Samba", DisableParallelization = true)]
public sealed class SambaCollection : ICollectionFixture<SambaServer> { }
