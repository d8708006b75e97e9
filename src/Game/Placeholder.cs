namespace CityPatrol.Game; internal static class Placeholder { }
