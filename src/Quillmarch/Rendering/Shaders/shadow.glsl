#ifdef VERTEX
void main() {
    vec3 position, normal;
    pose(position, normal);
    gl_Position = uViewProjection * vec4(position, 1.0);
}
#else
void main() {}
#endif
