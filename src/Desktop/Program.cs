// Placeholder entry point so the desktop project builds on this branch; the window host's
// Program.cs replaces this file when it lands.
return 0;
