namespace CityPatrol.Engine.Tests; public class Smoke { [Fact] public void Runs() => Assert.True(1 + 1 == 2); }
