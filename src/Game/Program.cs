namespace Terrarium;

public static class Program
{
    public static void Main() { }
}
