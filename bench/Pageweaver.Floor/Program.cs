using Pageweaver.Floor;

// The floor under the app's own start and memory: a window opened as the app opens it, cleared every frame, or with
// --drawn DIR drawing what the app drew (recorded by the bench's floor-record). Other arguments, such as the app's
// own that the bench scripts pass, are ignored.
return FloorWindow.Run(args);
