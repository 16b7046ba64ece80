/// <summary>
/// Holds a single test with an empty body, which passes whenever the runner loads the assembly.
/// </summary>
public class Placeholder { [Fact] public void Runs() { } }
