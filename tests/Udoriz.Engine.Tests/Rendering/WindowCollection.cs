/*
 * Shares one WindowFixture among the "Window" classes and keeps them from running beside other
 * collections.
 */
global using Udoriz.TestSupport;

namespace Udoriz.Engine.Tests.Rendering;

[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture> { }
