namespace Quorvale.Platform.Tests;

/// <summary>Tests that drive a GameHost or touch game statics run one at a time.</summary>
[CollectionDefinition("Engine", DisableParallelization = true)]
public class EngineCollection { }
