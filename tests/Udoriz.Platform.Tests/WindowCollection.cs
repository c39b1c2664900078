/*
 * Tests in the "Window" collection share one WindowFixture and never run in parallel.
 */
namespace Udoriz.Platform.Tests;

[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture> { }
