public static class ContentServerProgram { public static int Main(string[] args) => 0; }
