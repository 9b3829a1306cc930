namespace Engine.RaylibHost; internal static class Placeholder { }
