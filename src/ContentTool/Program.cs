public static class ContentToolProgram { public static int Main(string[] args) => 0; }
